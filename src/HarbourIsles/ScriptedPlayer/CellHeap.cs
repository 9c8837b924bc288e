namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The open list of the way search: cells ordered by their estimated way length, lowest first, with
/// each cell at most once (a shorter estimate moves it up). Its arrays grow only with the grid.
/// </summary>
internal sealed class CellHeap
{
    private int[] _cells = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    // Where each cell sits in the heap, or -1; sized to the grid.
    private int[] _slotOf = Array.Empty<int>();
    private readonly List<int> _used = new();

    public int Count { get; private set; }

    public void EnsureCapacity(int cells)
    {
        if (_slotOf.Length >= cells)
            return;
        _cells = new int[cells];
        _keys = new float[cells];
        _slotOf = new int[cells];
        Array.Fill(_slotOf, -1);
        _used.Clear();
        _used.Capacity = Math.Max(_used.Capacity, cells);
        Count = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _used.Count; i++)
            _slotOf[_used[i]] = -1;
        _used.Clear();
        Count = 0;
    }

    /// <summary>Adds a cell, or lowers its key when it is already in with a higher one.</summary>
    public void PushOrLower(int cell, float key)
    {
        int slot = _slotOf[cell];
        if (slot < 0)
        {
            slot = Count++;
            _cells[slot] = cell;
            _keys[slot] = key;
            _slotOf[cell] = slot;
            _used.Add(cell);
            Rise(slot);
            return;
        }
        if (key < _keys[slot])
        {
            _keys[slot] = key;
            Rise(slot);
        }
    }

    /// <summary>Takes out the cell of the lowest key.</summary>
    public int Pop()
    {
        int top = _cells[0];
        _slotOf[top] = -2;
        Count--;
        if (Count > 0)
        {
            _cells[0] = _cells[Count];
            _keys[0] = _keys[Count];
            _slotOf[_cells[0]] = 0;
            Sink(0);
        }
        return top;
    }

    private void Rise(int slot)
    {
        while (slot > 0)
        {
            int parent = (slot - 1) / 2;
            if (_keys[parent] <= _keys[slot])
                return;
            Swap(slot, parent);
            slot = parent;
        }
    }

    private void Sink(int slot)
    {
        while (true)
        {
            int left = (2 * slot) + 1;
            if (left >= Count)
                return;
            int smallest = left + 1 < Count && _keys[left + 1] < _keys[left] ? left + 1 : left;
            if (_keys[slot] <= _keys[smallest])
                return;
            Swap(slot, smallest);
            slot = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (_cells[a], _cells[b]) = (_cells[b], _cells[a]);
        (_keys[a], _keys[b]) = (_keys[b], _keys[a]);
        _slotOf[_cells[a]] = a;
        _slotOf[_cells[b]] = b;
    }
}
