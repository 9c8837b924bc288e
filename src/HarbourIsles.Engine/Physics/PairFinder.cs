namespace HarbourIsles.Engine.Physics;

/// <summary>
/// The broadphase: files the volumes taking part (newly enabled, moving and static ones) into the
/// cells of a spatial hash, or tests them against everything, and reports each pair that overlaps
/// to the <see cref="ContactBook"/>. Moving volumes are filed afresh every pass; static ones stay
/// in the cells they were put in until they leave or the cell size changes.
/// </summary>
internal sealed class PairFinder
{
    // A volume covering more cells than this (a whole island, say) is tested against everything
    // instead of being written into hundreds of cells every pass.
    private const int MaxCellsPerVolume = 256;

    // Cell coordinates beyond this do not fit the packed key; such far-flung volumes count as oversized.
    private const double MaxCellCoordinate = 1e9;

    // The rectangle around the placed volumes is made up front only while it stays this small.
    private const long MaxPreparedCells = 4096;

    private readonly ContactBook _contacts;
    private readonly VolumeList _pending = new();
    private readonly VolumeList _moving = new();
    private readonly VolumeList _statics = new();
    private readonly List<TriggerVolume> _oversizedStatics = new();
    private readonly List<TriggerVolume> _oversizedMoving = new();
    private readonly SpatialHash _hash = new();
    private float _cellSize = PhysicsWorld.DefaultCellSize;
    private double _inverseCellSize = 1.0 / PhysicsWorld.DefaultCellSize;
    private long _queryStamp;
    private CellRange _placedArea;
    private bool _hasPlacedArea;

    public PairFinder(ContactBook contacts)
    {
        _contacts = contacts;
    }

    public float CellSize => _cellSize;

    /// <summary>Volumes taking part, placed or waiting for the next pass to place them.</summary>
    public int VolumeCount => _pending.Count + _moving.Count + _statics.Count;

    /// <summary>Takes a volume that has not yet taken part; the next pass places it.</summary>
    public void AddPending(TriggerVolume volume)
    {
        volume.Role = VolumeRole.Pending;
        _pending.Add(volume);
    }

    /// <summary>Takes a volume out of every list and cell it is filed in; its contacts are left to the caller.</summary>
    public void Remove(TriggerVolume volume)
    {
        switch (volume.Role)
        {
            case VolumeRole.Pending:
                _pending.Remove(volume);
                break;
            case VolumeRole.Moving:
                _moving.Remove(volume);
                break;
            case VolumeRole.Static:
                _statics.Remove(volume);
                if (volume.Placement == CellPlacement.Cells)
                    _hash.RemoveStatic(volume, volume.Cells);
                else if (volume.Placement == CellPlacement.Oversized)
                    _oversizedStatics.Remove(volume);
                break;
        }
        volume.Role = VolumeRole.None;
        volume.Placement = CellPlacement.Nowhere;
    }

    /// <summary>Uses cells of a new edge length and files the static volumes into them again.</summary>
    public void ChangeCellSize(float cellSize)
    {
        _cellSize = cellSize;
        _inverseCellSize = 1.0 / cellSize;
        RefileStatics();
    }

    /// <summary>The search of one contact pass: places the waiting volumes, then reports every overlapping pair.</summary>
    public void FindPairs(BroadphaseKind broadphase)
    {
        // Moving volumes are filed afresh by this pass's search.
        _hash.ClearMoving();
        PlacePending(broadphase);
        if (broadphase == BroadphaseKind.AllPairs)
            SearchAllPairs();
        else
            SearchHashed();
    }

    private void PlacePending(BroadphaseKind broadphase)
    {
        while (_pending.Count > 0)
        {
            var volume = _pending[_pending.Count - 1];
            _pending.Remove(volume);
            volume.Shape = volume.ComputeShape();
            CoverPlacedArea(volume.Shape.Bounds);
            if (volume.IsStatic)
            {
                PlaceStatic(volume, broadphase);
            }
            else
            {
                volume.Role = VolumeRole.Moving;
                _moving.Add(volume);
            }
        }
    }

    /// <summary>Files a newly enabled static volume and looks for the static volumes it already touches.</summary>
    private void PlaceStatic(TriggerVolume volume, BroadphaseKind broadphase)
    {
        volume.Role = VolumeRole.Static;
        _statics.Add(volume);
        volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
        if (volume.Placement == CellPlacement.Nowhere)
            return;

        long stamp = ++_queryStamp;
        volume.QueryStamp = stamp;
        if (broadphase == BroadphaseKind.AllPairs || volume.Placement == CellPlacement.Oversized)
        {
            for (int i = 0; i < _statics.Count; i++)
            {
                var other = _statics[i];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
        else
        {
            var range = volume.Cells;
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    int slot = _hash.Find(x, z);
                    if (slot < 0)
                        continue;
                    ref var cell = ref _hash.CellAt(slot);
                    TestEntries(volume, cell.Entries!, cell.StaticCount, stamp);
                }
            }
            for (int i = 0; i < _oversizedStatics.Count; i++)
                Test(volume, _oversizedStatics[i], stamp);
        }

        if (volume.Placement == CellPlacement.Cells)
            _hash.InsertStatic(volume, volume.Cells);
        else
            _oversizedStatics.Add(volume);
    }

    /// <summary>
    /// Volumes move among the places where volumes were put (ships between docks, the player
    /// between spawners), so every cell of the rectangle around all placed volumes is made when
    /// that rectangle grows, not later in the middle of play when something first moves into it.
    /// </summary>
    private void CoverPlacedArea(in AxisAlignedBox bounds)
    {
        if (Locate(bounds, out var cells) != CellPlacement.Cells)
            return;
        var area = !_hasPlacedArea ? cells : new CellRange(
            Math.Min(_placedArea.MinX, cells.MinX),
            Math.Min(_placedArea.MinZ, cells.MinZ),
            Math.Max(_placedArea.MaxX, cells.MaxX),
            Math.Max(_placedArea.MaxZ, cells.MaxZ));
        if (_hasPlacedArea && area == _placedArea)
            return;
        _placedArea = area;
        _hasPlacedArea = true;
        long count = ((long)area.MaxX - area.MinX + 1) * ((long)area.MaxZ - area.MinZ + 1);
        if (count <= MaxPreparedCells)
            _hash.Prepare(area);
    }

    private void RefileStatics()
    {
        _hash.Reset();
        _hasPlacedArea = false;
        _oversizedStatics.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            var volume = _statics[i];
            if (volume.Placement == CellPlacement.Nowhere)
                continue;
            volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
            if (volume.Placement == CellPlacement.Cells)
            {
                _hash.InsertStatic(volume, volume.Cells);
                CoverPlacedArea(volume.Shape.Bounds);
            }
            else
            {
                _oversizedStatics.Add(volume);
            }
        }
    }

    /// <summary>
    /// Each moving volume is tested against the static cells it covers and against the moving
    /// volumes filed before it in this pass, then filed itself, so every pair is met once.
    /// </summary>
    private void SearchHashed()
    {
        _oversizedMoving.Clear();
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            volume.Shape = volume.ComputeShape();
            volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
            if (volume.Placement != CellPlacement.Cells)
            {
                if (volume.Placement == CellPlacement.Oversized)
                    _oversizedMoving.Add(volume);
                continue;
            }

            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            var range = volume.Cells;
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    int slot = _hash.ClaimForMoving(x, z);
                    ref var cell = ref _hash.CellAt(slot);
                    TestEntries(volume, cell.Entries!, cell.Count, stamp);
                    _hash.AddMoving(slot, volume);
                }
            }
            for (int s = 0; s < _oversizedStatics.Count; s++)
                Test(volume, _oversizedStatics[s], stamp);
        }

        for (int k = 0; k < _oversizedMoving.Count; k++)
        {
            var volume = _oversizedMoving[k];
            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            for (int i = 0; i < _moving.Count; i++)
            {
                var other = _moving[i];
                // Two oversized volumes meet once: from the one earlier in the list.
                if (other.Placement == CellPlacement.Cells
                    || other.Placement == CellPlacement.Oversized && other.ListSlot > volume.ListSlot)
                    Test(volume, other, stamp);
            }
            for (int i = 0; i < _statics.Count; i++)
            {
                var other = _statics[i];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
    }

    private void SearchAllPairs()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            volume.Shape = volume.ComputeShape();
            // Without cells every placed volume is, in effect, tested against everything.
            volume.Placement = volume.Shape.Bounds.IsFinite ? CellPlacement.Oversized : CellPlacement.Nowhere;
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            if (volume.Placement == CellPlacement.Nowhere)
                continue;
            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            for (int j = i + 1; j < _moving.Count; j++)
            {
                var other = _moving[j];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
            for (int j = 0; j < _statics.Count; j++)
            {
                var other = _statics[j];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
    }

    private CellPlacement Locate(in AxisAlignedBox bounds, out CellRange range)
    {
        range = default;
        if (!bounds.IsFinite)
            return CellPlacement.Nowhere;
        double minX = Math.Floor(bounds.Min.X * _inverseCellSize);
        double minZ = Math.Floor(bounds.Min.Z * _inverseCellSize);
        double maxX = Math.Floor(bounds.Max.X * _inverseCellSize);
        double maxZ = Math.Floor(bounds.Max.Z * _inverseCellSize);
        if (minX < -MaxCellCoordinate || minZ < -MaxCellCoordinate || maxX > MaxCellCoordinate || maxZ > MaxCellCoordinate)
            return CellPlacement.Oversized;
        if ((maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerVolume)
            return CellPlacement.Oversized;
        range = new CellRange((int)minX, (int)minZ, (int)maxX, (int)maxZ);
        return CellPlacement.Cells;
    }

    private void TestEntries(TriggerVolume volume, CellEntry[] entries, int count, long stamp)
    {
        for (int i = 0; i < count; i++)
        {
            if (volume.Shape.Bounds.Intersects(entries[i].Bounds))
                TestCandidate(volume, entries[i].Volume, stamp);
        }
    }

    private void Test(TriggerVolume volume, TriggerVolume other, long stamp)
    {
        if (volume.Shape.Bounds.Intersects(other.Shape.Bounds))
            TestCandidate(volume, other, stamp);
    }

    /// <summary>The exact test of a pair whose bounds overlap, once per query (a volume covering several cells is met in each).</summary>
    private void TestCandidate(TriggerVolume volume, TriggerVolume other, long stamp)
    {
        if (other.QueryStamp == stamp)
            return;
        other.QueryStamp = stamp;
        if (ReferenceEquals(volume.SceneObject, other.SceneObject))
            return;
        if (ShapeOverlap.Overlaps(volume.Shape, other.Shape))
            _contacts.Touch(volume, other);
    }
}
