using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Navigation;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The walkable ground of the level as the scripted player sees it: square cells over the walkable
/// areas, each open when the captain fits at its centre, with the ground's connected parts told
/// apart, and a shortest-way search over the cells (eight neighbours, no cutting past a closed
/// corner). Cells inside places the captain should not brush past (another spawner, say) cost more,
/// and so do open cells close to the edge of the ground, so ways go round the one and keep to the
/// middle of the ground where there is room, turning their corners clear of the water. Sampled again whenever the engine rebuilds its
/// surfaces (an island opening adds ground, its bridge joins the parts); the search reuses its arrays.
/// </summary>
internal sealed class WalkableGrid
{
    /// <summary>The finest cell edge; a bridge 2.2 wide keeps at least two open cells across for a captain of 0.4.</summary>
    public const float FinestCellSize = 0.5f;

    /// <summary>Cells at most; a larger level gets coarser cells.</summary>
    public const int MaximumCells = 1 << 18;

    /// <summary>What stepping through a cell to avoid adds, in cells of way: a detour of that much is taken before brushing past.</summary>
    private const float AvoidCost = 12f;

    /// <summary>What stepping through an open cell near the edge of the ground adds.</summary>
    private const float TightCost = 2f;

    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly GameEngine _engine;
    private readonly List<NavigationArea> _areas = new();
    private bool[] _open = Array.Empty<bool>();
    private bool[] _tight = Array.Empty<bool>();
    private bool[] _avoid = Array.Empty<bool>();
    private int[] _region = Array.Empty<int>();
    private float[] _cost = Array.Empty<float>();
    private int[] _cameFrom = Array.Empty<int>();
    private int[] _searchMark = Array.Empty<int>();
    private int[] _pathCells = Array.Empty<int>();
    private int[] _flood = Array.Empty<int>();
    private readonly CellHeap _heap = new();
    private int _search;
    private int _surfaceRebuilds = -1;
    private float _radius;
    private float _roomyRadius;

    public WalkableGrid(GameEngine engine)
    {
        _engine = engine;
    }

    public float CellSize { get; private set; } = FinestCellSize;

    public Vector2 Origin { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>How many times the cells were sampled (a diagnostic for tests).</summary>
    public int SampleCount { get; private set; }

    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>Forgets the level before, so the next use samples the new one.</summary>
    public void Forget()
    {
        _surfaceRebuilds = -1;
        Width = 0;
        Height = 0;
    }

    /// <summary>Samples the cells again when the ground changed since the last sampling or the clearance did.</summary>
    /// <param name="clearance">The room a cell must have to be open.</param>
    /// <param name="roomyClearance">The room below which an open cell counts as near the edge.</param>
    /// <returns>Whether the cells were sampled afresh, so ways planned before may lead through closed ground.</returns>
    public bool Refresh(float clearance, float roomyClearance)
    {
        var navigation = _engine.Navigation;
        // Asking for the surface rebuilds it first when its areas changed, which the count then shows.
        navigation.HasSurface(NavigationAreaKind.Walkable);
        if (navigation.RebuildCount == _surfaceRebuilds && clearance == _radius && roomyClearance == _roomyRadius)
            return false;
        _surfaceRebuilds = navigation.RebuildCount;
        _radius = clearance;
        _roomyRadius = roomyClearance;
        Sample();
        return true;
    }

    /// <summary>The cell a point lies in, or -1 outside the grid.</summary>
    public int CellOf(Vector3 point)
    {
        var local = (Flat(point) - Origin) / CellSize;
        int x = (int)MathF.Floor(local.X);
        int y = (int)MathF.Floor(local.Y);
        return x < 0 || y < 0 || x >= Width || y >= Height ? -1 : (y * Width) + x;
    }

    public Vector3 CenterOf(int cell, float height) =>
        new(Origin.X + ((cell % Width) + 0.5f) * CellSize, height, Origin.Y + ((cell / Width) + 0.5f) * CellSize);

    public bool IsOpen(int cell) => cell >= 0 && cell < _open.Length && _open[cell];

    public bool IsAvoided(int cell) => cell >= 0 && cell < _avoid.Length && _avoid[cell];

    /// <summary>The connected part of the ground an open cell belongs to; -1 for a closed cell or none.</summary>
    public int RegionOf(int cell) => IsOpen(cell) ? _region[cell] : -1;

    /// <summary>The open cell nearest to <paramref name="point"/>, searched in growing squares up to <paramref name="maximumCells"/> away; -1 when none.</summary>
    public int NearestOpenCell(Vector3 point, int maximumCells)
    {
        if (IsEmpty)
            return -1;
        int own = CellOf(point);
        if (IsOpen(own))
            return own;
        var local = (Flat(point) - Origin) / CellSize;
        int cx = Math.Clamp((int)MathF.Floor(local.X), 0, Width - 1);
        int cy = Math.Clamp((int)MathF.Floor(local.Y), 0, Height - 1);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int ring = 0; ring <= maximumCells; ring++)
        {
            // A ring's cells are never nearer than ring - 1 cells, so a found cell closer than that ends the search.
            if (best >= 0 && bestDistance <= (ring - 1) * CellSize)
                break;
            for (int y = cy - ring; y <= cy + ring; y++)
            {
                if (y < 0 || y >= Height)
                    continue;
                bool edgeRow = y == cy - ring || y == cy + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width && _open[(y * Width) + x])
                    {
                        float distance = Vector2.Distance(Flat(CenterOf((y * Width) + x, 0f)), Flat(point));
                        if (distance < bestDistance)
                        {
                            bestDistance = distance;
                            best = (y * Width) + x;
                        }
                    }
                    if (ring == 0)
                        break;
                }
            }
        }
        return best;
    }

    /// <summary>Marks the cells whose centres lie within <paramref name="radius"/> of <paramref name="center"/> as places to go round.</summary>
    public void Avoid(Vector3 center, float radius)
    {
        if (IsEmpty || !(radius > 0f))
            return;
        int reach = (int)MathF.Ceiling(radius / CellSize) + 1;
        var local = (Flat(center) - Origin) / CellSize;
        int cx = (int)MathF.Floor(local.X);
        int cy = (int)MathF.Floor(local.Y);
        for (int y = cy - reach; y <= cy + reach; y++)
        {
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                int cell = (y * Width) + x;
                if (Vector2.Distance(Flat(CenterOf(cell, 0f)), Flat(center)) <= radius)
                    _avoid[cell] = true;
            }
        }
    }

    /// <summary>Clears every place marked with <see cref="Avoid"/>.</summary>
    public void ClearAvoided() => Array.Clear(_avoid);

    /// <summary>
    /// The cheapest way of cells from <paramref name="start"/> to <paramref name="goal"/> (both open and
    /// in one part of the ground); its cells, start first, are then in <see cref="PathCell"/>.
    /// </summary>
    /// <returns>The number of cells of the way, or 0 when there is none.</returns>
    public int FindPath(int start, int goal)
    {
        if (!IsOpen(start) || !IsOpen(goal) || _region[start] != _region[goal])
            return 0;
        if (start == goal)
        {
            _pathCells[0] = start;
            return 1;
        }
        // Marks tell this search's cells from stale ones, so nothing is cleared between searches.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_searchMark);
            _search = 1;
        }
        _heap.Clear();
        Visit(start, 0f, -1, goal);
        while (_heap.Count > 0)
        {
            int cell = _heap.Pop();
            if (cell == goal)
                return TracePath(goal);
            int x = cell % Width;
            int y = cell / Width;
            float here = _cost[cell];
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                        continue;
                    int nx = x + dx;
                    int ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                        continue;
                    int next = (ny * Width) + nx;
                    if (!_open[next])
                        continue;
                    // A diagonal step past a closed corner would scrape the edge of the ground.
                    if (dx != 0 && dy != 0 && (!_open[(y * Width) + nx] || !_open[(ny * Width) + x]))
                        continue;
                    float step = dx != 0 && dy != 0 ? Diagonal : 1f;
                    if (_avoid[next])
                        step += AvoidCost;
                    if (_tight[next])
                        step += TightCost;
                    float cost = here + step;
                    if (_searchMark[next] != _search || cost < _cost[next])
                        Visit(next, cost, cell, goal);
                }
            }
        }
        return 0;
    }

    /// <summary>A cell of the way the last <see cref="FindPath"/> found, 0 being its start.</summary>
    public int PathCell(int index) => _pathCells[index];

    private void Visit(int cell, float cost, int from, int goal)
    {
        _searchMark[cell] = _search;
        _cost[cell] = cost;
        _cameFrom[cell] = from;
        int dx = Math.Abs((cell % Width) - (goal % Width));
        int dy = Math.Abs((cell / Width) - (goal / Width));
        float estimate = Math.Max(dx, dy) + ((Diagonal - 1f) * Math.Min(dx, dy));
        _heap.PushOrLower(cell, cost + estimate);
    }

    private int TracePath(int goal)
    {
        int count = 0;
        for (int cell = goal; cell >= 0; cell = _cameFrom[cell])
            count++;
        int index = count;
        for (int cell = goal; cell >= 0; cell = _cameFrom[cell])
            _pathCells[--index] = cell;
        return count;
    }

    private void Sample()
    {
        SampleCount++;
        _areas.Clear();
        // Ground that opens later (an island, its bridge) is inside the grid from the start, so the
        // grid keeps its size, and its arrays, for the whole level.
        _engine.Find.All(_areas, includeInactive: true);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if (area.Kind != NavigationAreaKind.Walkable || area.Carve)
                continue;
            var half = area.Shape == NavigationAreaShape.Circle ? new Vector2(area.Radius) : area.Size * 0.5f;
            var transform = area.Transform;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, 0f, (corner & 2) == 0 ? -half.Y : half.Y);
                var world = Flat(transform.LocalToWorld(local));
                min = Vector2.Min(min, world);
                max = Vector2.Max(max, world);
            }
        }
        _areas.Clear();
        if (min.X > max.X)
        {
            Width = 0;
            Height = 0;
            return;
        }

        var extent = max - min;
        float cell = FinestCellSize;
        while ((((int)(extent.X / cell)) + 3L) * (((int)(extent.Y / cell)) + 3L) > MaximumCells)
            cell *= 1.5f;
        CellSize = cell;
        Origin = min - new Vector2(cell);
        Width = (int)MathF.Ceiling(extent.X / cell) + 2;
        Height = (int)MathF.Ceiling(extent.Y / cell) + 2;
        int count = Width * Height;
        if (_open.Length < count)
        {
            _open = new bool[count];
            _tight = new bool[count];
            _avoid = new bool[count];
            _region = new int[count];
            _cost = new float[count];
            _cameFrom = new int[count];
            _searchMark = new int[count];
            _pathCells = new int[count];
            _flood = new int[count];
            _heap.EnsureCapacity(count);
            _search = 0;
        }
        else
        {
            Array.Clear(_avoid);
            Array.Clear(_searchMark);
            _search = 0;
        }

        var navigation = _engine.Navigation;
        for (int i = 0; i < count; i++)
        {
            var centre = CenterOf(i, 0f);
            _open[i] = navigation.IsOnSurface(NavigationAreaKind.Walkable, centre, _radius);
            _tight[i] = _open[i] && !navigation.IsOnSurface(NavigationAreaKind.Walkable, centre, _roomyRadius);
        }
        LabelRegions(count);
    }

    /// <summary>Numbers the connected parts of the open cells (joined as the search joins them) by flooding each in turn.</summary>
    private void LabelRegions(int count)
    {
        Array.Fill(_region, -1, 0, count);
        int regions = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (!_open[seed] || _region[seed] >= 0)
                continue;
            int top = 0;
            _flood[top++] = seed;
            _region[seed] = regions;
            while (top > 0)
            {
                int cell = _flood[--top];
                int x = cell % Width;
                int y = cell / Width;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        int ny = y + dy;
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                            continue;
                        int next = (ny * Width) + nx;
                        if (!_open[next] || _region[next] >= 0)
                            continue;
                        if (dx != 0 && dy != 0 && (!_open[(y * Width) + nx] || !_open[(ny * Width) + x]))
                            continue;
                        _region[next] = regions;
                        _flood[top++] = next;
                    }
                }
            }
            regions++;
        }
    }
}
