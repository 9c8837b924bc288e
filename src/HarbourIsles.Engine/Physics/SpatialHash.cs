using System.Runtime.CompilerServices;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Square cells over the XZ plane, keyed by both cell coordinates packed into one long, in an
/// open-addressing table (the cell lookup is the innermost step of every pass). Static volumes
/// stay filed until removed; moving ones are filed afresh every pass. Cells are kept once made,
/// so refilling stops allocating once the area the volumes roam is known.
/// </summary>
internal sealed class SpatialHash
{
    private const int InitialCapacity = 1024;

    private readonly List<int> _slotsWithMoving = new();
    private SpatialHashCell[] _slots = new SpatialHashCell[InitialCapacity];
    private int _used;

    /// <summary>The slot of the cell at those coordinates, or -1 when nothing was ever filed there.</summary>
    public int Find(int x, int z)
    {
        long key = CellRange.Key(x, z);
        int mask = _slots.Length - 1;
        for (int slot = Slot(key, mask); ; slot = (slot + 1) & mask)
        {
            ref var cell = ref _slots[slot];
            if (cell.Entries is null)
                return -1;
            if (cell.Key == key)
                return slot;
        }
    }

    /// <summary>The cell in a slot; the reference is good until the next claim, which may grow the table.</summary>
    public ref SpatialHashCell CellAt(int slot) => ref _slots[slot];

    /// <summary>The slot of the cell at those coordinates, made when missing, ready to take a moving volume.</summary>
    public int ClaimForMoving(int x, int z)
    {
        int slot = Claim(x, z);
        if (_slots[slot].MovingCount == 0)
            _slotsWithMoving.Add(slot);
        return slot;
    }

    public void AddMoving(int slot, TriggerVolume volume)
    {
        ref var cell = ref _slots[slot];
        EnsureRoom(ref cell);
        Fill(ref cell.Entries![cell.Count], volume);
        cell.MovingCount++;
    }

    public void InsertStatic(TriggerVolume volume, in CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                // Claim first: it may grow the table, and the index belongs to the grown one.
                int slot = Claim(x, z);
                ref var cell = ref _slots[slot];
                EnsureRoom(ref cell);
                var entries = cell.Entries!;
                // Statics come first: the first moving entry, if any, steps to the end.
                entries[cell.Count] = entries[cell.StaticCount];
                Fill(ref entries[cell.StaticCount], volume);
                cell.StaticCount++;
            }
        }
    }

    public void RemoveStatic(TriggerVolume volume, in CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int slot = Find(x, z);
                if (slot >= 0)
                    RemoveStatic(ref _slots[slot], volume);
            }
        }
    }

    /// <summary>Makes every missing cell of <paramref name="range"/> now, so filing a volume there later allocates nothing.</summary>
    public void Prepare(in CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
                Claim(x, z);
        }
    }

    /// <summary>Empties the moving part of every cell filled since the last call, dropping its references.</summary>
    public void ClearMoving()
    {
        for (int i = 0; i < _slotsWithMoving.Count; i++)
        {
            ref var cell = ref _slots[_slotsWithMoving[i]];
            Array.Clear(cell.Entries!, cell.StaticCount, cell.MovingCount);
            cell.MovingCount = 0;
        }
        _slotsWithMoving.Clear();
    }

    /// <summary>Forgets every cell (after a change of cell size).</summary>
    public void Reset()
    {
        Array.Clear(_slots);
        _used = 0;
        _slotsWithMoving.Clear();
    }

    /// <summary>A multiplicative mix: the packed halves alone would send whole diagonals of cells to one slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    private static void Fill(ref CellEntry entry, TriggerVolume volume)
    {
        entry.Bounds = volume.Shape.Bounds;
        entry.Volume = volume;
    }

    private static void EnsureRoom(ref SpatialHashCell cell)
    {
        if (cell.Count == cell.Entries!.Length)
            Array.Resize(ref cell.Entries, cell.Entries.Length * 2);
    }

    private static void RemoveStatic(ref SpatialHashCell cell, TriggerVolume volume)
    {
        var entries = cell.Entries!;
        for (int i = 0; i < cell.StaticCount; i++)
        {
            if (!ReferenceEquals(entries[i].Volume, volume))
                continue;
            int lastStatic = cell.StaticCount - 1;
            int last = cell.Count - 1;
            entries[i] = entries[lastStatic];
            entries[lastStatic] = entries[last];
            entries[last] = default;
            cell.StaticCount--;
            return;
        }
    }

    private int Claim(int x, int z)
    {
        long key = CellRange.Key(x, z);
        int mask = _slots.Length - 1;
        int slot = Slot(key, mask);
        while (true)
        {
            ref var cell = ref _slots[slot];
            if (cell.Entries is null)
                break;
            if (cell.Key == key)
                return slot;
            slot = (slot + 1) & mask;
        }

        _slots[slot] = new SpatialHashCell { Key = key, Entries = new CellEntry[4] };
        // Half full at most, so probe runs stay short.
        if (++_used * 2 <= _slots.Length)
            return slot;
        Grow();
        return Find(x, z);
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new SpatialHashCell[old.Length * 2];
        int mask = _slots.Length - 1;
        _slotsWithMoving.Clear();
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i].Entries is null)
                continue;
            int slot = Slot(old[i].Key, mask);
            while (_slots[slot].Entries is not null)
                slot = (slot + 1) & mask;
            _slots[slot] = old[i];
            if (old[i].MovingCount > 0)
                _slotsWithMoving.Add(slot);
        }
    }
}
