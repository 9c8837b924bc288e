using System.Numerics;
using System.Globalization;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// The surface of one area kind: the union of its areas minus its carving areas. For an agent of
/// radius r the carving areas grow by r, so a point is on the surface for that agent when it lies in
/// some area and at least r away from every carving area. Rebuilt from the areas only when marked
/// dirty; the search grids for each agent radius are rebuilt lazily after that.
/// </summary>
internal sealed class NavigationSurface
{
    private const int MaximumCachedGrids = 4;

    private readonly List<NavigationGrid> _grids = new();
    private SurfaceShape[] _areas = new SurfaceShape[8];
    private SurfaceShape[] _carves = new SurfaceShape[8];
    private int[] _nearAreas = new int[8];
    private int[] _nearCarves = new int[8];
    private int _useClock;

    public NavigationSurface(NavigationAreaKind kind)
    {
        Kind = kind;
    }

    public NavigationAreaKind Kind { get; }

    public bool IsDirty { get; set; } = true;

    /// <summary>Goes up by one with every rebuild, so paths planned on an older surface can tell.</summary>
    public int Version { get; private set; }

    public int AreaCount { get; private set; }

    public int CarveCount { get; private set; }

    /// <summary>No area of this kind exists: agents on it are not held anywhere.</summary>
    public bool IsEmpty => AreaCount == 0;

    public Vector2 BoundsMin { get; private set; }

    public Vector2 BoundsMax { get; private set; }

    public void Rebuild(List<NavigationArea> areas)
    {
        AreaCount = 0;
        CarveCount = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (area.Kind != Kind)
                continue;
            var shape = SurfaceShape.From(area);

            // An area placed at an impossible position would poison every distance; it is left out.
            if (!float.IsFinite(shape.Center.X) || !float.IsFinite(shape.Center.Y))
                continue;
            if (area.Carve)
            {
                Append(ref _carves, CarveCount++, shape);
            }
            else
            {
                Append(ref _areas, AreaCount++, shape);
                min = Vector2.Min(min, shape.BoundsMin);
                max = Vector2.Max(max, shape.BoundsMax);
            }
        }
        if (_nearAreas.Length < AreaCount)
            _nearAreas = new int[_areas.Length];
        if (_nearCarves.Length < CarveCount)
            _nearCarves = new int[_carves.Length];
        BoundsMin = AreaCount > 0 ? min : Vector2.Zero;
        BoundsMax = AreaCount > 0 ? max : Vector2.Zero;
        IsDirty = false;
        Version++;
    }

    public ref readonly SurfaceShape GetArea(int index) => ref _areas[index];

    public ref readonly SurfaceShape GetCarve(int index) => ref _carves[index];

    /// <summary>
    /// Signed distance to the edge of the surface for an agent of <paramref name="radius"/>:
    /// at most 0 on the surface. Outside it is exact for the areas' union; inside it never overstates
    /// the room to the edge, so marching by it never steps across an edge.
    /// </summary>
    public float Distance(Vector2 point, float radius, out Vector2 gradient)
    {
        float union = float.PositiveInfinity;
        var unionGradient = Vector2.UnitX;
        for (int i = 0; i < AreaCount; i++)
        {
            float d = _areas[i].Distance(point, out var g);
            if (d < union)
            {
                union = d;
                unionGradient = g;
            }
        }
        float carve = float.PositiveInfinity;
        var carveGradient = Vector2.UnitX;
        for (int i = 0; i < CarveCount; i++)
        {
            float d = _carves[i].Distance(point, out var g);
            if (d < carve)
            {
                carve = d;
                carveGradient = g;
            }
        }
        float intoCarve = radius - carve;
        if (union >= intoCarve)
        {
            gradient = unionGradient;
            return union;
        }
        gradient = -carveGradient;
        return intoCarve;
    }

    public bool Contains(Vector2 point, float radius) => Distance(point, radius, out _) <= 0f;

    /// <summary>
    /// Whether the whole straight segment lies on the surface, marching by the distance to the edge
    /// and by at least <paramref name="minimumStep"/>, so the cost stays bounded near edges. Only the
    /// outlines whose bounds come near the segment are consulted; the others cannot touch it.
    /// </summary>
    public bool IsSegmentClear(Vector2 from, Vector2 to, float radius, float minimumStep)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-6f)
            return Contains(from, radius);

        var low = Vector2.Min(from, to);
        var high = Vector2.Max(from, to);
        int areas = 0;
        for (int i = 0; i < AreaCount; i++)
        {
            if (Overlaps(in _areas[i], low, high, 0f))
                _nearAreas[areas++] = i;
        }
        if (areas == 0)
            return false;
        int carves = 0;
        for (int i = 0; i < CarveCount; i++)
        {
            if (Overlaps(in _carves[i], low, high, radius))
                _nearCarves[carves++] = i;
        }

        var direction = delta / length;
        float travelled = 0f;
        int budget = (int)MathF.Min(length / minimumStep, 1_000_000f) + 4;
        while (budget-- > 0)
        {
            float d = DistanceAmong(from + (direction * travelled), radius, areas, carves);
            if (d > 0f)
                return false;
            if (travelled >= length)
                return true;
            travelled = MathF.Min(length, travelled + MathF.Max(-d, minimumStep));
        }
        return Contains(to, radius);
    }

    /// <summary>
    /// The surface point nearest to <paramref name="point"/> for an agent of <paramref name="radius"/>:
    /// a few steps down the distance field, and the nearest open cell of the grid when those do not
    /// settle (deep between several outlines). False when the surface has no room anywhere.
    /// </summary>
    public bool TryFindNearestPoint(Vector2 point, float radius, float cellSize, int maximumCells, out Vector2 nearest)
    {
        if (TryDescend(point, radius, out nearest))
            return true;

        var grid = GetGrid(radius, cellSize, maximumCells);
        int cell = grid.FindNearestCell(point, -1);
        if (cell < 0)
        {
            nearest = point;
            return false;
        }
        nearest = MarchTowards(grid.CenterOf(cell), point, radius, grid.CellSize * 1.5f);
        return true;
    }

    /// <summary>
    /// Walks down the distance field from <paramref name="point"/> to the surface: exact where one
    /// outline decides, and false where the steps do not settle within a few tries.
    /// </summary>
    public bool TryDescend(Vector2 point, float radius, out Vector2 onSurface)
    {
        var current = point;
        for (int i = 0; i < 12; i++)
        {
            float d = Distance(current, radius, out var gradient);
            if (d <= 0f)
            {
                onSurface = current;
                return true;
            }
            current -= gradient * (d + 1e-4f);
        }
        onSurface = point;
        return false;
    }

    /// <summary>From a surface point, goes straight toward <paramref name="target"/> for at most <paramref name="reach"/> and stops at the last point still on the surface.</summary>
    public Vector2 MarchTowards(Vector2 start, Vector2 target, float radius, float reach)
    {
        var delta = target - start;
        float length = delta.Length();
        if (length < 1e-6f)
            return start;
        float span = MathF.Min(length, reach);
        var direction = delta / length;
        var best = start;
        const int Steps = 12;
        for (int i = 1; i <= Steps; i++)
        {
            var candidate = start + (direction * (span * i / Steps));
            if (!Contains(candidate, radius))
                break;
            best = candidate;
        }
        return best;
    }

    /// <summary>The search grid for agents of <paramref name="radius"/>, built on first use after each rebuild.</summary>
    public NavigationGrid GetGrid(float radius, float cellSize, int maximumCells)
    {
        _useClock++;
        NavigationGrid? reusable = null;
        for (int i = 0; i < _grids.Count; i++)
        {
            var grid = _grids[i];
            if (grid.Radius == radius && grid.RequestedCellSize == cellSize)
            {
                grid.LastUse = _useClock;
                if (grid.SurfaceVersion != Version)
                    BuildGrid(grid, radius, cellSize, maximumCells);
                return grid;
            }
            if (reusable is null || grid.LastUse < reusable.LastUse)
                reusable = grid;
        }

        // Agents of many different radii would otherwise each keep a grid alive; the least used one is recycled.
        if (_grids.Count < MaximumCachedGrids || reusable is null)
        {
            reusable = new NavigationGrid();
            _grids.Add(reusable);
        }
        reusable.LastUse = _useClock;
        BuildGrid(reusable, radius, cellSize, maximumCells);
        return reusable;
    }

    private void BuildGrid(NavigationGrid grid, float radius, float cellSize, int maximumCells)
    {
        grid.Build(this, radius, cellSize, maximumCells);
        if (grid.CellSize > cellSize)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Navigation: the {Kind} surface spans {BoundsMax.X - BoundsMin.X:0.##} x {BoundsMax.Y - BoundsMin.Y:0.##}; its grid uses cells of {grid.CellSize:0.###} instead of {cellSize:0.###} to stay within {maximumCells} cells."));
        }
    }

    private float DistanceAmong(Vector2 point, float radius, int areas, int carves)
    {
        float union = float.PositiveInfinity;
        for (int i = 0; i < areas; i++)
            union = MathF.Min(union, _areas[_nearAreas[i]].Distance(point, out _));
        float carve = float.PositiveInfinity;
        for (int i = 0; i < carves; i++)
            carve = MathF.Min(carve, _carves[_nearCarves[i]].Distance(point, out _));
        return MathF.Max(union, radius - carve);
    }

    private static bool Overlaps(in SurfaceShape shape, Vector2 low, Vector2 high, float margin) =>
        shape.BoundsMin.X - margin <= high.X && shape.BoundsMax.X + margin >= low.X
        && shape.BoundsMin.Y - margin <= high.Y && shape.BoundsMax.Y + margin >= low.Y;

    private static void Append(ref SurfaceShape[] list, int index, in SurfaceShape shape)
    {
        if (index == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[index] = shape;
    }
}
