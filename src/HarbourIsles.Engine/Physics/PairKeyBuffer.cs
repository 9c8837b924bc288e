namespace HarbourIsles.Engine.Physics;

/// <summary>A reusable, growable array of pair keys that can be put in ascending order without allocating.</summary>
internal sealed class PairKeyBuffer
{
    private long[] _keys = new long[64];

    public int Count { get; private set; }

    public long this[int index] => _keys[index];

    public void Add(long key)
    {
        if (Count == _keys.Length)
            Array.Resize(ref _keys, _keys.Length * 2);
        _keys[Count++] = key;
    }

    public void Sort() => _keys.AsSpan(0, Count).Sort();

    public void Clear() => Count = 0;
}
