namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Square cells over the XZ plane in one dense array whose sides are powers of two; cell
/// coordinates wrap around it, so any coordinate, negative or far away, has a cell, and cells far
/// apart that share one only cost a few bounds tests. The sides are chosen to cover the area where
/// volumes were placed, within a limit that grows with their number.
/// <para>Static volumes sit in one shared entry array, each cell's entries side by side and the
/// cells in row order; it is rebuilt when statics are added, and a removed static leaves its cells
/// at once. Moving volumes are filed afresh every pass into a second shared array, each cell's
/// side by side, and the volumes of each cell are tested against each other there; their cells
/// are the same but folded onto fewer places, as many as the moving volumes need.</para>
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>
    /// The widest cell range, along either axis, a volume may have in the grid: no side is shorter,
    /// so a volume's cells never wrap onto one another.
    /// </summary>
    public const int MaxSpan = 1 << MinSideBits;

    private const int MinSideBits = 6;
    private const int MinCellBits = 12;
    private const int MaxCellBits = 20;

    // The moving volumes' cells are those of the statics folded onto fewer places, at most 2^16
    // (their fill then takes 256 KB, which stays in a core's cache where the statics' 2^20 would
    // not), about four a volume; places shared by cells far apart only cost a few bounds tests.
    private const int MaxMovingCellBits = 16;

    private int _bitsX = MinSideBits;
    private int _bitsZ = MinSideBits;
    private int _maskX = (1 << MinSideBits) - 1;
    private int _maskZ = (1 << MinSideBits) - 1;
    private int _movingBitsX = MinSideBits;
    private int _movingBitsZ = MinSideBits;
    private int _movingMaskX = (1 << MinSideBits) - 1;
    private int _movingMaskZ = (1 << MinSideBits) - 1;

    private GridCell[] _cells = new GridCell[1 << (2 * MinSideBits)];

    // Apart from the static ranges: a pass touches only these for the moving volumes, half the memory.
    // -1 for a cell no moving volume reached this pass, else its count and then where its next entry goes.
    private int[] _movingFill = NewFill(1 << (2 * MinSideBits));
    private int _staticEntryCount;
    private int[] _firstCellStarts = [];
    private int[] _staticOrder = [];
    private CellEntry[] _staticEntries = new CellEntry[64];
    private StaticDetail[] _staticDetails = new StaticDetail[16];
    private MovingCellEntry[] _movingEntries = new MovingCellEntry[64];
    private int[] _filledCells = new int[64];
    private int[] _bucketStarts = new int[64];
    private int[] _movingPairs = new int[32];
    private int _filledCount;

    public int CellCount => _cells.Length;

    /// <summary>Places the moving volumes are filed in (see <see cref="FitMoving"/>).</summary>
    public int MovingCellCount => _movingFill.Length;

    /// <summary>Rows of the moving volumes' places along Z.</summary>
    public int MovingRows => 1 << _movingBitsZ;

    public GridCell[] Cells => _cells;

    public CellEntry[] StaticEntries => _staticEntries;

    public StaticDetail[] StaticDetails => _staticDetails;

    /// <summary>Whether any static volume is filed in the cells.</summary>
    public bool HasStatics => _staticEntryCount > 0;

    /// <summary>The pairs of queries <see cref="FindMovingPairs"/> found, two entries each, at the front.</summary>
    public int[] MovingPairs => _movingPairs;

    public int CellIndex(int x, int z) => ((z & _maskZ) << _bitsX) | (x & _maskX);

    /// <summary>The row of the moving volumes' places that cell row <paramref name="z"/> folds onto.</summary>
    public int MovingRow(int z) => z & _movingMaskZ;

    /// <summary>
    /// Sizes the moving volumes' places for <paramref name="volumeCount"/> of them: about four a
    /// volume, no more than the statics' cells, and growing only, so a crowd whose number wanders
    /// makes no new arrays. Call before filing them, while none is filed.
    /// </summary>
    public void FitMoving(int volumeCount)
    {
        int limit = Math.Clamp(BitsFor(4L * volumeCount), MinCellBits, MaxMovingCellBits);
        int bitsX = _bitsX, bitsZ = _bitsZ;
        while (bitsX + bitsZ > limit && (bitsX > MinSideBits || bitsZ > MinSideBits))
        {
            if (bitsX >= bitsZ && bitsX > MinSideBits)
                bitsX--;
            else
                bitsZ--;
        }
        if (bitsX <= _movingBitsX && bitsZ <= _movingBitsZ)
            return;
        ResizeMoving(Math.Max(bitsX, _movingBitsX), Math.Max(bitsZ, _movingBitsZ));
    }

    /// <summary>
    /// Makes the grid cover an area of <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells
    /// holding about <paramref name="volumeCount"/> volumes, growing it only when one side wants to
    /// grow. Returns true when it changed, after which the statics must be filed again and the moving
    /// volumes of this pass are gone.
    /// </summary>
    public bool Cover(long cellsX, long cellsZ, int volumeCount)
    {
        int bitsX = BitsFor(cellsX);
        int bitsZ = BitsFor(cellsZ);
        // About four cells a volume at most, so a volume placed far out cannot make the grid huge;
        // the area beyond then wraps onto cells that are mostly empty.
        int limit = Math.Clamp(BitsFor(4L * volumeCount), MinCellBits, MaxCellBits);
        while (bitsX + bitsZ > limit)
        {
            if (bitsX >= bitsZ)
                bitsX--;
            else
                bitsZ--;
        }
        bitsX = Math.Max(bitsX, MinSideBits);
        bitsZ = Math.Max(bitsZ, MinSideBits);
        if (bitsX <= _bitsX && bitsZ <= _bitsZ)
            return false;
        Resize(bitsX, bitsZ);
        return true;
    }

    /// <summary>Back to the smallest grid with nothing filed (after a change of cell size).</summary>
    public void Reset()
    {
        Resize(MinSideBits, MinSideBits);
        Array.Clear(_staticDetails);
    }

    /// <summary>Files every static volume placed in cells afresh, in one pass over them.</summary>
    public void RebuildStatics(VolumeList statics)
    {
        var cells = _cells;
        for (int c = 0; c < cells.Length; c++)
            cells[c].StaticEnd = 0;
        int total = 0;
        int filed = 0;
        for (int i = 0; i < statics.Count; i++)
        {
            var volume = statics[i];
            if (volume.Placement != CellPlacement.Cells)
                continue;
            filed++;
            var range = volume.Cells;
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                for (int x = range.MinX; x <= range.MaxX; x++)
                    cells[CellIndex(x, z)].StaticEnd++;
            }
            total += (range.MaxX - range.MinX + 1) * (range.MaxZ - range.MinZ + 1);
        }

        _staticEntryCount = total;
        if (_staticEntries.Length < total)
            _staticEntries = new CellEntry[Math.Max(total, _staticEntries.Length * 2)];
        if (_staticDetails.Length < filed)
            _staticDetails = new StaticDetail[Math.Max(filed, _staticDetails.Length * 2)];
        else
            Array.Clear(_staticDetails);
        int running = 0;
        for (int c = 0; c < cells.Length; c++)
        {
            int count = cells[c].StaticEnd;
            cells[c].StaticStart = running;
            cells[c].StaticEnd = running;
            running += count;
        }

        // Details in the order of the statics' first cells, row by row, so the volumes searched
        // row by row read the details of one stretch of the world instead of all over memory.
        if (_firstCellStarts.Length < cells.Length + 1)
            _firstCellStarts = new int[cells.Length + 1];
        if (_staticOrder.Length < filed)
            _staticOrder = new int[Math.Max(filed, _staticOrder.Length * 2)];
        var starts = _firstCellStarts;
        Array.Clear(starts, 0, cells.Length + 1);
        for (int i = 0; i < statics.Count; i++)
        {
            var volume = statics[i];
            if (volume.Placement == CellPlacement.Cells)
                starts[CellIndex(volume.Cells.MinX, volume.Cells.MinZ) + 1]++;
        }
        for (int c = 1; c <= cells.Length; c++)
            starts[c] += starts[c - 1];
        for (int i = 0; i < statics.Count; i++)
        {
            var volume = statics[i];
            if (volume.Placement == CellPlacement.Cells)
                _staticOrder[starts[CellIndex(volume.Cells.MinX, volume.Cells.MinZ)]++] = i;
        }

        var entries = _staticEntries;
        for (int index = 0; index < filed; index++)
        {
            var volume = statics[_staticOrder[index]];
            var range = volume.Cells;
            ref var detail = ref _staticDetails[index];
            detail.Shape = volume.Shape;
            detail.MinCellX = range.MinX;
            detail.MinCellZ = range.MinZ;
            detail.VolumeId = volume.VolumeId;
            detail.Volume = volume;
            detail.Owner = volume.SceneObject;
            var bounds = volume.Shape.Bounds;
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                for (int x = range.MinX; x <= range.MaxX; x++)
                {
                    ref var entry = ref entries[cells[CellIndex(x, z)].StaticEnd++];
                    entry.MinX = bounds.Min.X;
                    entry.MinZ = bounds.Min.Z;
                    entry.MaxX = bounds.Max.X;
                    entry.MaxZ = bounds.Max.Z;
                    entry.Static = index;
                }
            }
        }
    }

    /// <summary>Takes a static volume out of its cells; the cells keep their places in the shared array.</summary>
    public void RemoveStatic(TriggerVolume volume, in CellRange range)
    {
        var entries = _staticEntries;
        int detail = -1;
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                ref var cell = ref _cells[CellIndex(x, z)];
                int last = cell.StaticEnd - 1;
                for (int i = cell.StaticStart; i <= last; i++)
                {
                    if (!ReferenceEquals(_staticDetails[entries[i].Static].Volume, volume))
                        continue;
                    detail = entries[i].Static;
                    entries[i] = entries[last];
                    entries[last] = default;
                    cell.StaticEnd = last;
                    _staticEntryCount--;
                    break;
                }
            }
        }
        // Nothing refers to the details any more; let go of the volume now, not at the next rebuild.
        if (detail >= 0)
            _staticDetails[detail] = default;
    }

    /// <summary>
    /// Files this pass's moving volumes in the cells of their ranges, each cell's side by side, and
    /// lists in <see cref="MovingPairs"/> the pairs of their queries whose bounds meet, each pair once:
    /// a pair sharing several cells counts only in the lowest corner of the cells they share.
    /// Returns how many pairs. The cells are taken in the order the volumes first reach them.
    /// </summary>
    public int FindMovingPairs(MovingBox[] boxes, int boxCount, double inverseCellSize)
    {
        // Locals: the stores below could be to any of these as far as the compiler knows.
        var fill = _movingFill;
        int maskX = _movingMaskX, maskZ = _movingMaskZ, bitsX = _movingBitsX;

        // How many volumes each cell holds, and the cells in the order they are first reached.
        int filledCount = 0;
        int total = 0;
        for (int k = 0; k < boxCount; k++)
        {
            var range = boxes[k].Cells;
            int cellCount = (range.MaxX - range.MinX + 1) * (range.MaxZ - range.MinZ + 1);
            total += cellCount;
            if (filledCount + cellCount > _filledCells.Length)
                Array.Resize(ref _filledCells, Math.Max(filledCount + cellCount, _filledCells.Length * 2));
            var filled = _filledCells;
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int rowStart = (z & maskZ) << bitsX;
                for (int x = range.MinX; x <= range.MaxX; x++)
                {
                    ref int held = ref fill[rowStart | (x & maskX)];
                    if (held < 0)
                    {
                        filled[filledCount++] = rowStart | (x & maskX);
                        held = 0;
                    }
                    held++;
                }
            }
        }
        _filledCount = filledCount;

        // Each cell's stretch of the entries; the counts become where the next entry goes.
        if (_movingEntries.Length < total)
            _movingEntries = new MovingCellEntry[Math.Max(total, _movingEntries.Length * 2)];
        if (_bucketStarts.Length < filledCount)
            _bucketStarts = new int[Math.Max(filledCount, _bucketStarts.Length * 2)];
        var cells = _filledCells;
        var starts = _bucketStarts;
        int running = 0;
        for (int f = 0; f < filledCount; f++)
        {
            ref int held = ref fill[cells[f]];
            starts[f] = running;
            running += held;
            held = starts[f];
        }

        var entries = _movingEntries;
        for (int k = 0; k < boxCount; k++)
        {
            ref var box = ref boxes[k];
            var range = box.Cells;
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int rowStart = (z & maskZ) << bitsX;
                for (int x = range.MinX; x <= range.MaxX; x++)
                {
                    ref var entry = ref entries[fill[rowStart | (x & maskX)]++];
                    entry.Bounds = box.Bounds;
                    entry.Query = box.Query;
                }
            }
        }

        // Every two volumes of a cell whose bounds meet; a cell shared with a volume far away
        // (the coordinates wrap) only costs the bounds test.
        int pairCount = 0;
        for (int f = 0; f < filledCount; f++)
        {
            int cell = cells[f];
            int end = fill[cell];
            for (int i = starts[f]; i < end - 1; i++)
            {
                var bounds = entries[i].Bounds;
                for (int j = i + 1; j < end; j++)
                {
                    ref var other = ref entries[j];
                    ref readonly var otherBounds = ref other.Bounds;
                    // One branch for all six sides: whether bounds meet is a coin toss the processor cannot learn.
                    bool meet = (bounds.Min.X <= otherBounds.Max.X) & (otherBounds.Min.X <= bounds.Max.X)
                        & (bounds.Min.Z <= otherBounds.Max.Z) & (otherBounds.Min.Z <= bounds.Max.Z)
                        & (bounds.Min.Y <= otherBounds.Max.Y) & (otherBounds.Min.Y <= bounds.Max.Y);
                    if (!meet)
                        continue;
                    // The lowest cells follow from the bounds exactly as they did when the volumes were placed.
                    int firstX = Math.Max(LowestCell(bounds.Min.X, inverseCellSize), LowestCell(otherBounds.Min.X, inverseCellSize));
                    int firstZ = Math.Max(LowestCell(bounds.Min.Z, inverseCellSize), LowestCell(otherBounds.Min.Z, inverseCellSize));
                    if ((((firstZ & maskZ) << bitsX) | (firstX & maskX)) != cell)
                        continue;
                    if (2 * pairCount + 2 > _movingPairs.Length)
                        Array.Resize(ref _movingPairs, _movingPairs.Length * 2);
                    _movingPairs[2 * pairCount] = entries[i].Query;
                    _movingPairs[2 * pairCount + 1] = other.Query;
                    pairCount++;
                }
            }
        }
        ClearMoving();
        return pairCount;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int LowestCell(float min, double inverseCellSize) => (int)Math.Floor(min * inverseCellSize);

    /// <summary>Empties every cell of its moving volumes.</summary>
    public void ClearMoving()
    {
        for (int i = 0; i < _filledCount; i++)
            _movingFill[_filledCells[i]] = -1;
        _filledCount = 0;
    }

    private void Resize(int bitsX, int bitsZ)
    {
        _bitsX = bitsX;
        _bitsZ = bitsZ;
        _maskX = (1 << bitsX) - 1;
        _maskZ = (1 << bitsZ) - 1;
        int count = 1 << (bitsX + bitsZ);
        if (_cells.Length != count)
            _cells = new GridCell[count];
        else
            Array.Clear(_cells);
        _staticEntryCount = 0;
        // The moving places never outgrow the cells they fold.
        ResizeMoving(Math.Min(_movingBitsX, bitsX), Math.Min(_movingBitsZ, bitsZ));
    }

    private void ResizeMoving(int bitsX, int bitsZ)
    {
        _movingBitsX = bitsX;
        _movingBitsZ = bitsZ;
        _movingMaskX = (1 << bitsX) - 1;
        _movingMaskZ = (1 << bitsZ) - 1;
        int count = 1 << (bitsX + bitsZ);
        if (_movingFill.Length != count)
            _movingFill = NewFill(count);
        else
            Array.Fill(_movingFill, -1);
        _filledCount = 0;
    }

    /// <summary>The smallest power of two, as a bit count, that is at least <paramref name="count"/> (at most 2^20).</summary>
    private static int BitsFor(long count)
    {
        int bits = 0;
        while (bits < MaxCellBits && (1L << bits) < count)
            bits++;
        return bits;
    }

    private static int[] NewFill(int count)
    {
        var heads = new int[count];
        Array.Fill(heads, -1);
        return heads;
    }
}
