using System.Runtime.CompilerServices;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// The broadphase: files the volumes taking part (newly enabled, moving and static ones) into the
/// cells of a <see cref="SpatialGrid"/>, or tests them against everything, and reports each pair
/// that overlaps to the <see cref="ContactBook"/>. Moving volumes are filed afresh every pass;
/// static ones stay in the cells they were put in until they leave or the cell size changes.
/// </summary>
internal sealed class PairFinder
{
    // A volume covering more cells than this (a whole island, say) is tested against everything
    // instead of being written into hundreds of cells every pass.
    private const int MaxCellsPerVolume = 256;

    // Cell coordinates beyond this do not fit an int; such far-flung volumes count as oversized.
    private const double MaxCellCoordinate = 1e9;

    // How far, in cells, the area whose statics a moving volume keeps reaches past its bounds: a
    // volume drifting less than this since its list was gathered needs no look at the cells.
    private const float NearbyMargin = 0.25f;

    // Room for new candidates kept beyond a pass's worth, so a small world does not compact every pass.
    private const int CandidateSlack = 1024;

    // How many moving volumes ahead of the one being searched the memory it will need is asked for.
    private const int PrefetchDistance = 8;
    // A volume's shape reads its type's method table at the start and its own centre and size some
    // 230 bytes in; an object starts anywhere within a cache line, so five lines from its start.
    private const int VolumePrefetchBytes = 320;
    private const int TransformPrefetchBytes = 192;

    // How many gathers apart the three stages of asking for a gather's memory run.
    private const int GatherPrefetchStep = 2;
    private static readonly int CellEntryBytes = Unsafe.SizeOf<CellEntry>();
    private static readonly int StaticDetailBytes = Unsafe.SizeOf<StaticDetail>();
    private static readonly int CandidateBytes = Unsafe.SizeOf<StaticCandidate>();

    private readonly ContactBook _contacts;
    private readonly VolumeList _pending = new();
    private readonly VolumeList _moving = new();
    private readonly VolumeList _statics = new();
    private readonly List<TriggerVolume> _oversizedStatics = new();
    private readonly List<TriggerVolume> _oversizedMoving = new();
    private readonly List<TriggerVolume> _newStatics = new();
    private readonly SpatialGrid _grid = new();
    private MovingQuery[] _queries = new MovingQuery[16];
    private MovingBox[] _placed = new MovingBox[16];
    private MovingBox[] _placedByRow = new MovingBox[16];
    private NearbyGather[] _gathers = new NearbyGather[16];
    private StaticCandidate[] _candidates = new StaticCandidate[64];
    private StaticCandidate[] _spareCandidates = [];
    private int _candidateCount;
    private int _liveCandidates;
    private int _searchPass;
    private bool _staticsChanged = true;
    private int _lastQueryCount;
    private int[] _rowStarts = new int[65];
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

    /// <summary>
    /// Moving volumes filed in more places than this are taken row by row, so their places and
    /// entries are written from one end to the other (at 2^16 places the fill alone is 256 KB);
    /// tests lower it to run small worlds that way too.
    /// </summary>
    internal int RowOrderAboveCells { get; set; } = 1 << 14;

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
                {
                    _grid.RemoveStatic(volume, volume.Cells);
                    _staticsChanged = true;
                }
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
        _grid.ClearMoving();
        PlacePending(broadphase);
        if (broadphase == BroadphaseKind.AllPairs)
        {
            Array.Clear(_queries, 0, _lastQueryCount);
            _lastQueryCount = 0;
            SearchAllPairs();
        }
        else
            SearchHashed();
    }

    private void PlacePending(BroadphaseKind broadphase)
    {
        if (_pending.Count == 0)
            return;
        bool areaGrew = false;
        bool staticsInCells = false;
        while (_pending.Count > 0)
        {
            var volume = _pending[_pending.Count - 1];
            _pending.Remove(volume);
            volume.Shape = volume.ComputeShape();
            areaGrew |= CoverPlacedArea(volume.Shape.Bounds);
            if (volume.IsStatic)
            {
                volume.Role = VolumeRole.Static;
                _statics.Add(volume);
                volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
                if (volume.Placement == CellPlacement.Nowhere)
                    continue;
                _newStatics.Add(volume);
                if (volume.Placement == CellPlacement.Cells)
                    staticsInCells = true;
                else
                    _oversizedStatics.Add(volume);
            }
            else
            {
                volume.Role = VolumeRole.Moving;
                _moving.Add(volume);
            }
        }

        bool gridChanged = areaGrew && CoverGrid();
        if (gridChanged || staticsInCells)
        {
            _grid.RebuildStatics(_statics);
            _staticsChanged = true;
        }
        for (int i = 0; i < _newStatics.Count; i++)
            FindStaticPairs(_newStatics[i], broadphase);
        _newStatics.Clear();
    }

    /// <summary>Looks for the static volumes a newly placed static one touches; no later pass tests such pairs again.</summary>
    private void FindStaticPairs(TriggerVolume volume, BroadphaseKind broadphase)
    {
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
            return;
        }

        var range = volume.Cells;
        var owner = volume.SceneObject;
        var cells = _grid.Cells;
        var entries = _grid.StaticEntries;
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                ref var cell = ref cells[_grid.CellIndex(x, z)];
                TestStatics(volume, volume.VolumeId, owner, volume.Shape, range, x, z, entries, cell.StaticStart, cell.StaticEnd);
            }
        }
        for (int i = 0; i < _oversizedStatics.Count; i++)
            Test(volume, _oversizedStatics[i], stamp);
    }

    /// <summary>
    /// Grows the rectangle around all placed volumes; volumes move among the places where volumes
    /// were put (ships between docks, the player between spawners), so the grid is sized to cover it.
    /// </summary>
    private bool CoverPlacedArea(in AxisAlignedBox bounds)
    {
        if (Locate(bounds, out var cells) != CellPlacement.Cells)
            return false;
        var area = !_hasPlacedArea ? cells : new CellRange(
            Math.Min(_placedArea.MinX, cells.MinX),
            Math.Min(_placedArea.MinZ, cells.MinZ),
            Math.Max(_placedArea.MaxX, cells.MaxX),
            Math.Max(_placedArea.MaxZ, cells.MaxZ));
        if (_hasPlacedArea && area == _placedArea)
            return false;
        _placedArea = area;
        _hasPlacedArea = true;
        return true;
    }

    private bool CoverGrid() => _hasPlacedArea && _grid.Cover(
        (long)_placedArea.MaxX - _placedArea.MinX + 1,
        (long)_placedArea.MaxZ - _placedArea.MinZ + 1,
        VolumeCount);

    private void RefileStatics()
    {
        _grid.Reset();
        _hasPlacedArea = false;
        _oversizedStatics.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            var volume = _statics[i];
            if (volume.Placement == CellPlacement.Nowhere)
                continue;
            volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
            if (volume.Placement == CellPlacement.Cells)
                CoverPlacedArea(volume.Shape.Bounds);
            else
                _oversizedStatics.Add(volume);
        }
        CoverGrid();
        _grid.RebuildStatics(_statics);
        _staticsChanged = true;
    }

    /// <summary>
    /// Each moving volume is tested against the static volumes near it while its shape is worked
    /// out, in list order, which is the order their objects were made and lie in memory. Then, row by
    /// row of the grid, each is tested against the moving volumes filed before it and filed itself,
    /// so every pair is met once and a large world's cells are read in order. The tests read copies
    /// kept in the grid and the queries; a volume itself is only read once a contact is found.
    /// </summary>
    private void SearchHashed()
    {
        _oversizedMoving.Clear();
        int movingCount = _moving.Count;
        if (_queries.Length < movingCount)
        {
            Array.Resize(ref _queries, Math.Max(movingCount, _queries.Length * 2));
            _placed = new MovingBox[_queries.Length];
            _placedByRow = new MovingBox[_queries.Length];
            _gathers = new NearbyGather[_queries.Length];
        }
        _searchPass++;
        bool keepNearby = !_staticsChanged;
        _staticsChanged = false;
        // Lists left behind pile up in the candidates until the room after them may not hold a
        // pass's worth of new ones.
        if (!keepNearby)
            _candidateCount = 0;
        else if (_candidates.Length - _candidateCount < _liveCandidates + CandidateSlack)
            CompactCandidates();
        _liveCandidates = 0;

        // A query belongs to a slot of the moving list and keeps what it gathered there from pass to pass.
        bool anyStatics = _grid.HasStatics;
        // Row order pays once the moving places no longer fit the caches; a few are read fast in any
        // order. The rows are counted while the volumes are placed.
        _grid.FitMoving(movingCount);
        bool byRows = _grid.MovingCellCount > RowOrderAboveCells;
        if (byRows)
            ClearRowCounts();
        var rowStarts = _rowStarts;
        int placedCount = 0;
        int gatherCount = 0;
        for (int i = 0; i < movingCount; i++)
        {
            if (i + PrefetchDistance < movingCount)
                PrefetchQuery(ref _queries[i + PrefetchDistance]);
            if (i + PrefetchDistance / 2 < movingCount)
                PrefetchContacts(ref _queries[i + PrefetchDistance / 2]);
            var volume = _moving[i];
            ref var query = ref _queries[i];
            volume.WriteShape(ReferenceEquals(query.Volume, volume) ? query.Transform : volume.Transform, out query.Shape);
            var placement = Locate(query.Shape.Bounds, out var cells);
            // A large world's volumes come from memory: a volume in cells keeps its shape and
            // placement in its query alone, so its object is read no further than the shape needs
            // and need not be written back.
            if (placement == CellPlacement.Cells)
            {
                query.Cells = cells;
                if (!ReferenceEquals(query.Volume, volume))
                {
                    query.VolumeId = volume.VolumeId;
                    query.Volume = volume;
                    query.Owner = volume.SceneObject;
                    query.Transform = volume.Transform;
                }
                ref var placed = ref _placed[placedCount++];
                placed.Bounds = query.Shape.Bounds;
                placed.Cells = cells;
                placed.Query = i;
                if (byRows)
                    rowStarts[_grid.MovingRow(cells.MinZ) + 1]++;
                // In list order, the order the volumes' objects lie in memory, while they are at hand;
                // a volume that has to gather its statics anew waits for the others (see GatherAndTest).
                if (anyStatics)
                {
                    bool keeps = KeepsNearby(ref query, keepNearby);
                    query.NearbyPass = _searchPass;
                    if (keeps)
                    {
                        _liveCandidates += query.NearbyCount;
                        TestNearbyStatics(ref query);
                    }
                    else
                    {
                        ref var gather = ref _gathers[gatherCount++];
                        gather.Query = i;
                        NearbyArea(ref query, query.Shape.Bounds, out gather.Area, out gather.Cells);
                        // The cells now, so the gather finds them at hand when it asks for their entries.
                        PrefetchGather(ref gather, GatherStage.Cells);
                    }
                }
            }
            else
            {
                volume.Placement = placement;
                volume.Shape = query.Shape;
                // Nothing to carry over, and no hold on a volume that left this slot.
                query = default;
                if (placement == CellPlacement.Oversized)
                    _oversizedMoving.Add(volume);
            }
        }
        // Queries past the list's end would hold on to volumes that have left.
        if (movingCount < _lastQueryCount)
            Array.Clear(_queries, movingCount, _lastQueryCount - movingCount);
        _lastQueryCount = movingCount;
        if (gatherCount > 0)
            GatherAndTest(gatherCount);
        var byRow = _placed;
        if (byRows)
        {
            OrderQueriesByRow(placedCount);
            byRow = _placedByRow;
        }

        var queries = _queries;
        int pairCount = _grid.FindMovingPairs(byRow, placedCount, _inverseCellSize);
        var pairs = _grid.MovingPairs;
        for (int p = 0; p < pairCount; p++)
        {
            ref var query = ref queries[pairs[2 * p]];
            ref var other = ref queries[pairs[2 * p + 1]];
            if (!ReferenceEquals(query.Owner, other.Owner) && ShapeOverlap.Overlaps(query.Shape, other.Shape))
                _contacts.Touch(query.Volume, query.VolumeId, other.Volume, other.VolumeId);
        }
        if (_oversizedStatics.Count > 0)
        {
            for (int k = 0; k < placedCount; k++)
            {
                ref var query = ref queries[byRow[k].Query];
                var volume = query.Volume;
                long stamp = ++_queryStamp;
                volume.QueryStamp = stamp;
                for (int s = 0; s < _oversizedStatics.Count; s++)
                {
                    var other = _oversizedStatics[s];
                    Test(volume, query.Shape, other, other.Shape, stamp);
                }
            }
        }

        for (int k = 0; k < _oversizedMoving.Count; k++)
        {
            var volume = _oversizedMoving[k];
            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            for (int i = 0; i < _moving.Count; i++)
            {
                var other = _moving[i];
                // A query holds a volume only while the volume is in cells. Two oversized volumes
                // meet once: from the one earlier in the list.
                if (_queries[i].Volume is not null)
                    Test(volume, volume.Shape, other, _queries[i].Shape, stamp);
                else if (other.Placement == CellPlacement.Oversized && other.ListSlot > volume.ListSlot)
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

    /// <summary>
    /// Asks for what a query's volume will read a few volumes from now (the volume, its transform and
    /// its kept statics, as of the last pass; its object is not read), so those misses overlap with the work in between
    /// instead of queueing one after another.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchQuery(ref MovingQuery query)
    {
        MemoryHints.Prefetch(query.Volume, VolumePrefetchBytes);
        MemoryHints.Prefetch(query.Transform, TransformPrefetchBytes);
        if (query.NearbyCount > 0 && (uint)query.NearbyStart < (uint)_candidates.Length)
            MemoryHints.Prefetch(ref _candidates[query.NearbyStart], query.NearbyCount * CandidateBytes);
    }

    /// <summary>
    /// Asks for the contact places of a query's kept statics that touched it last pass; its kept
    /// statics were asked for a few volumes ago, so reading their hints now costs little.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchContacts(ref MovingQuery query)
    {
        int start = query.NearbyStart, end = start + query.NearbyCount;
        if (start < 0 || end > _candidates.Length)
            return;
        var candidates = _candidates;
        for (int c = start; c < end; c++)
        {
            int hint = candidates[c].ContactHint;
            if (hint >= 0)
                _contacts.PrefetchPlace(hint);
        }
    }

    /// <summary>
    /// Whether a moving volume's statics kept from the last pass still serve: they are gathered from
    /// the grid for an area a little larger than the volume's bounds, with copies of their shapes,
    /// and kept where they are from pass to pass; while the bounds stay inside that area and no
    /// static has come or gone, no other static can touch the volume.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeepsNearby(ref MovingQuery query, bool keepNearby)
    {
        ref readonly var bounds = ref query.Shape.Bounds;
        return keepNearby && query.NearbyPass == _searchPass - 1 && query.NearbyVolumeId == query.VolumeId
            && bounds.Min.X >= query.NearbyMinX && bounds.Max.X <= query.NearbyMaxX
            && bounds.Min.Z >= query.NearbyMinZ && bounds.Max.Z <= query.NearbyMaxZ;
    }

    /// <summary>
    /// Gathers the statics anew for the volumes that left their areas, then tests each against
    /// them. Their cells, entries and details lie anywhere in a large world, so they are asked for
    /// ahead, in the order a gather reads them: the cells when the need was found, then a few
    /// gathers ahead the entries the cells point to, then the details of the entries that meet the area.
    /// </summary>
    private void GatherAndTest(int gatherCount)
    {
        var gathers = _gathers;
        var queries = _queries;
        for (int g = 0; g < gatherCount; g++)
        {
            if (g + 2 * GatherPrefetchStep < gatherCount)
                PrefetchGather(ref gathers[g + 2 * GatherPrefetchStep], GatherStage.Entries);
            if (g + GatherPrefetchStep < gatherCount)
                PrefetchGather(ref gathers[g + GatherPrefetchStep], GatherStage.Details);
            ref var gather = ref gathers[g];
            ref var query = ref queries[gather.Query];
            query.NearbyStart = _candidateCount;
            query.NearbyCount = GatherNearbyStatics(ref query, gather.Area, gather.Cells);
            query.NearbyVolumeId = query.VolumeId;
            _liveCandidates += query.NearbyCount;
            TestNearbyStatics(ref query);
        }
    }

    private enum GatherStage
    {
        Cells,
        Entries,
        Details,
    }

    /// <summary>Asks for one stage of what <see cref="GatherNearbyStatics"/> will read for a gather.</summary>
    private void PrefetchGather(ref NearbyGather gather, GatherStage stage)
    {
        ref readonly var area = ref gather.Area;
        ref readonly var range = ref gather.Cells;
        var cells = _grid.Cells;
        var entries = _grid.StaticEntries;
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                ref var cell = ref cells[_grid.CellIndex(x, z)];
                if (stage == GatherStage.Cells)
                {
                    MemoryHints.Prefetch(ref cell);
                    continue;
                }
                int start = cell.StaticStart, end = cell.StaticEnd;
                if (start >= end || end > entries.Length)
                    continue;
                if (stage == GatherStage.Entries)
                {
                    MemoryHints.Prefetch(ref entries[start], (end - start) * CellEntryBytes);
                    continue;
                }
                for (int i = start; i < end; i++)
                {
                    ref var entry = ref entries[i];
                    if (area.Min.X > entry.MaxX || entry.MinX > area.Max.X || area.Min.Z > entry.MaxZ || entry.MinZ > area.Max.Z)
                        continue;
                    if ((uint)entry.Static < (uint)_grid.StaticDetails.Length)
                        MemoryHints.Prefetch(ref _grid.StaticDetails[entry.Static], StaticDetailBytes);
                }
            }
        }
    }

    /// <summary>
    /// Tests a moving volume against the statics kept near it, in place, along with where each
    /// contact sits in the book; a static's own details are read only when a contact begins.
    /// </summary>
    private void TestNearbyStatics(ref MovingQuery query)
    {
        ref readonly var bounds = ref query.Shape.Bounds;
        var candidates = _candidates;
        int end = query.NearbyStart + query.NearbyCount;
        for (int c = query.NearbyStart; c < end; c++)
        {
            ref var candidate = ref candidates[c];
            ref readonly var other = ref candidate.Shape.Bounds;
            bool meet = (bounds.Min.X <= other.Max.X) & (other.Min.X <= bounds.Max.X)
                & (bounds.Min.Z <= other.Max.Z) & (other.Min.Z <= bounds.Max.Z)
                & (bounds.Min.Y <= other.Max.Y) & (other.Min.Y <= bounds.Max.Y);
            if (!meet || !ShapeOverlap.Overlaps(query.Shape, candidate.Shape))
                continue;
            if (!_contacts.TouchAt(query.VolumeId, candidate.VolumeId, candidate.ContactHint))
                candidate.ContactHint = _contacts.Touch(query.Volume, query.VolumeId, _grid.StaticDetails[candidate.Static].Volume, candidate.VolumeId);
        }
    }

    /// <summary>
    /// The area a volume with <paramref name="bounds"/> gathers its statics from next, and its cells;
    /// it depends on nothing but the query's last area, so it can be worked out ahead of the gather.
    /// </summary>
    private void NearbyArea(ref MovingQuery query, in AxisAlignedBox bounds, out AxisAlignedBox area, out CellRange range)
    {
        float margin = _cellSize * NearbyMargin;
        // A volume that left its last area is likely to go on the same way: the new area reaches
        // further that way, by as much as the margin, so the volume stays inside it for longer.
        float aheadX = 0f, aheadZ = 0f;
        if (query.NearbyVolumeId == query.VolumeId)
        {
            aheadX = Math.Clamp((bounds.Min.X + bounds.Max.X - query.NearbyMinX - query.NearbyMaxX) * 0.5f, -margin, margin);
            aheadZ = Math.Clamp((bounds.Min.Z + bounds.Max.Z - query.NearbyMinZ - query.NearbyMaxZ) * 0.5f, -margin, margin);
            if (!float.IsFinite(aheadX) || !float.IsFinite(aheadZ))
                aheadX = aheadZ = 0f;
        }
        area = new AxisAlignedBox(
            new System.Numerics.Vector3(bounds.Min.X - margin + aheadX, bounds.Min.Y, bounds.Min.Z - margin + aheadZ),
            new System.Numerics.Vector3(bounds.Max.X + margin + aheadX, bounds.Max.Y, bounds.Max.Z + margin + aheadZ));
        if (Locate(area, out range) != CellPlacement.Cells)
        {
            // Too far out for a margin: the volume's own cells, gathered afresh every pass.
            area = bounds;
            range = query.Cells;
        }
    }

    /// <summary>
    /// Reads the statics of the cells around a volume, but those of its own object, onto the end of
    /// the candidates, and makes that area the volume's; returns how many.
    /// </summary>
    private int GatherNearbyStatics(ref MovingQuery query, in AxisAlignedBox area, in CellRange range)
    {
        query.NearbyMinX = area.Min.X;
        query.NearbyMinZ = area.Min.Z;
        query.NearbyMaxX = area.Max.X;
        query.NearbyMaxZ = area.Max.Z;

        int start = _candidateCount;
        var cells = _grid.Cells;
        var entries = _grid.StaticEntries;
        var details = _grid.StaticDetails;
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                ref var cell = ref cells[_grid.CellIndex(x, z)];
                for (int i = cell.StaticStart; i < cell.StaticEnd; i++)
                {
                    ref var entry = ref entries[i];
                    if (area.Min.X > entry.MaxX || entry.MinX > area.Max.X || area.Min.Z > entry.MaxZ || entry.MinZ > area.Max.Z)
                        continue;
                    // A static in several of these cells is taken from the lowest of them.
                    ref var detail = ref details[entry.Static];
                    if (!IsFirstSharedCell(range, detail.MinCellX, detail.MinCellZ, x, z) || ReferenceEquals(detail.Owner, query.Owner))
                        continue;
                    EnsureCandidateRoom(1);
                    ref var candidate = ref _candidates[_candidateCount++];
                    candidate.Shape = detail.Shape;
                    candidate.VolumeId = detail.VolumeId;
                    candidate.Static = entry.Static;
                    candidate.ContactHint = -1;
                }
            }
        }
        return _candidateCount - start;
    }

    /// <summary>
    /// Copies the lists kept in the last pass to the front of a fresh array in slot order, leaving
    /// behind those of volumes that gathered anew, left or were not in cells.
    /// </summary>
    private void CompactCandidates()
    {
        // Room for twice the live lists and the slack, so compacting is rare; a third more on top, so
        // lists that only wander up and down in number do not make a new array each time.
        int wanted = 2 * _liveCandidates + CandidateSlack;
        if (_spareCandidates.Length < wanted)
            _spareCandidates = new StaticCandidate[Math.Max(wanted + wanted / 3, _candidates.Length)];
        int count = 0;
        for (int i = 0; i < _lastQueryCount; i++)
        {
            ref var query = ref _queries[i];
            if (query.NearbyPass != _searchPass - 1)
                continue;
            Array.Copy(_candidates, query.NearbyStart, _spareCandidates, count, query.NearbyCount);
            query.NearbyStart = count;
            count += query.NearbyCount;
        }
        (_candidates, _spareCandidates) = (_spareCandidates, _candidates);
        _candidateCount = count;
    }

    private void EnsureCandidateRoom(int count)
    {
        if (_candidateCount + count > _candidates.Length)
            Array.Resize(ref _candidates, Math.Max(_candidateCount + count, _candidates.Length * 2));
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
        double spanX = maxX - minX + 1;
        double spanZ = maxZ - minZ + 1;
        if (spanX * spanZ > MaxCellsPerVolume || spanX > SpatialGrid.MaxSpan || spanZ > SpatialGrid.MaxSpan)
            return CellPlacement.Oversized;
        range = new CellRange((int)minX, (int)minZ, (int)maxX, (int)maxZ);
        return CellPlacement.Cells;
    }

    private void ClearRowCounts()
    {
        int rows = _grid.MovingRows;
        if (_rowStarts.Length < rows + 1)
            _rowStarts = new int[rows + 1];
        Array.Clear(_rowStarts, 0, rows + 1);
    }

    /// <summary>
    /// A counting sort of this pass's placed volumes by the row of their first moving places, into
    /// <see cref="_placedByRow"/>, from the counts per row made while they were placed.
    /// </summary>
    private void OrderQueriesByRow(int placedCount)
    {
        int rows = _grid.MovingRows;
        var starts = _rowStarts;
        var placed = _placed;
        for (int r = 1; r <= rows; r++)
            starts[r] += starts[r - 1];
        for (int q = 0; q < placedCount; q++)
            _placedByRow[starts[_grid.MovingRow(placed[q].Cells.MinZ)]++] = placed[q];
    }

    /// <summary>Tests a volume in cell (<paramref name="x"/>, <paramref name="z"/>) against the static entries of that cell.</summary>
    private void TestStatics(
        TriggerVolume volume, int volumeId, SceneObject owner, in VolumeShape shape, in CellRange range, int x, int z,
        CellEntry[] entries, int start, int end)
    {
        var details = _grid.StaticDetails;
        ref readonly var bounds = ref shape.Bounds;
        for (int i = start; i < end; i++)
        {
            ref var entry = ref entries[i];
            if (bounds.Min.X > entry.MaxX || entry.MinX > bounds.Max.X || bounds.Min.Z > entry.MaxZ || entry.MinZ > bounds.Max.Z)
                continue;
            ref var detail = ref details[entry.Static];
            if (bounds.Min.Y <= detail.Shape.Bounds.Max.Y && detail.Shape.Bounds.Min.Y <= bounds.Max.Y
                && IsFirstSharedCell(range, detail.MinCellX, detail.MinCellZ, x, z)
                && !ReferenceEquals(owner, detail.Owner)
                && ShapeOverlap.Overlaps(shape, detail.Shape))
                _contacts.Touch(volume, volumeId, detail.Volume, detail.VolumeId);
        }
    }

    /// <summary>
    /// Two volumes whose bounds meet share a rectangle of cells; the pair counts only in the lowest
    /// corner of it, so volumes that share several cells are tested once, without marking either.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFirstSharedCell(in CellRange range, int otherMinX, int otherMinZ, int x, int z) =>
        x == Math.Max(range.MinX, otherMinX) && z == Math.Max(range.MinZ, otherMinZ);

    private void Test(TriggerVolume volume, TriggerVolume other, long stamp) => Test(volume, volume.Shape, other, other.Shape, stamp);

    /// <summary>The test of a pair, once per query (a volume covering several cells is met in each), with the shapes at hand.</summary>
    private void Test(TriggerVolume volume, in VolumeShape shape, TriggerVolume other, in VolumeShape otherShape, long stamp)
    {
        if (!shape.Bounds.Intersects(otherShape.Bounds) || other.QueryStamp == stamp)
            return;
        other.QueryStamp = stamp;
        if (ReferenceEquals(volume.SceneObject, other.SceneObject))
            return;
        if (ShapeOverlap.Overlaps(shape, otherShape))
            _contacts.Touch(volume, other);
    }
}
