using System.Collections;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The ordered, read-only argument list of one client event dispatch. The default value is the
/// empty list, so an event without arguments never carries a missing one. Up to two arguments
/// (every event of the game) are held inline, so dispatching them allocates nothing.
/// </summary>
public readonly struct ClientEventArgs : IReadOnlyList<ClientEventArg>
{
    private readonly ClientEventArg _first;
    private readonly ClientEventArg _second;
    private readonly ClientEventArg[]? _rest;
    private readonly int _count;

    private ClientEventArgs(ReadOnlySpan<ClientEventArg> values)
    {
        _count = values.Length;
        if (values.Length > 0)
            _first = values[0];
        if (values.Length > 1)
            _second = values[1];
        if (values.Length > 2)
            _rest = values[2..].ToArray();
    }

    /// <summary>The list of an event that carries nothing.</summary>
    public static ClientEventArgs Empty => default;

    public int Count => _count;

    public ClientEventArg this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The client event carries {_count} argument(s).");
            return index switch
            {
                0 => _first,
                1 => _second,
                _ => _rest![index - 2],
            };
        }
    }

    /// <summary>Makes a list of the given values, in order; the values are copied.</summary>
    public static ClientEventArgs Of(params ReadOnlySpan<ClientEventArg> values) => new(values);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ClientEventArg> IEnumerable<ClientEventArg>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var parts = new string[_count];
        for (int i = 0; i < _count; i++)
            parts[i] = this[i].ToString();
        return "[" + string.Join(", ", parts) + "]";
    }

    /// <summary>Walks the arguments without allocating.</summary>
    public struct Enumerator : IEnumerator<ClientEventArg>
    {
        private readonly ClientEventArgs _list;
        private int _index;

        internal Enumerator(ClientEventArgs list)
        {
            _list = list;
            _index = -1;
        }

        public readonly ClientEventArg Current => _list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
