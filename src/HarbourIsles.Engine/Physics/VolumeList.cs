namespace HarbourIsles.Engine.Physics;

/// <summary>
/// An unordered list of volumes in which each volume remembers its slot, so removal is a swap
/// with the last entry instead of a search.
/// </summary>
internal sealed class VolumeList
{
    private TriggerVolume[] _items = new TriggerVolume[16];

    public int Count { get; private set; }

    public TriggerVolume this[int index] => _items[index];

    public void Add(TriggerVolume volume)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        volume.ListSlot = Count;
        _items[Count++] = volume;
    }

    public void Remove(TriggerVolume volume)
    {
        int slot = volume.ListSlot;
        if ((uint)slot >= (uint)Count || !ReferenceEquals(_items[slot], volume))
            return;
        var last = _items[--Count];
        _items[slot] = last;
        last.ListSlot = slot;
        _items[Count] = null!;
        volume.ListSlot = -1;
    }
}
