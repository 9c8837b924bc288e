using System.Numerics;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// The navigation of one engine: a walkable and a water surface built from the enabled
/// <see cref="NavigationArea"/>s, path planning on them, and the stepping of every enabled
/// <see cref="NavigationAgent"/>. Agents move once per physics step, after the physics-step
/// components and before the trigger-contact pass, so contacts see where the agents went.
/// <para>Surfaces are rebuilt only when their set of areas changed or <see cref="MarkDirty"/> was
/// called, and only when something next asks for them; a steady scene never rebuilds.</para>
/// <para>A kind without any area holds nobody: agents on it move freely and sail straight, so a
/// scene that maps no ground still lets its characters move.</para>
/// </summary>
public sealed class NavigationSystem
{
    public const float DefaultCellSize = 1f;

    /// <summary>Grids never hold more cells than this (about 4 MB of search memory); larger surfaces get coarser cells.</summary>
    public const int DefaultMaximumGridCells = 1 << 19;

    /// <summary>The smallest cell budget: one cell of area with its border of spare cells.</summary>
    public const int MinimumGridCells = 16;

    private readonly GameEngine _engine;
    private readonly List<NavigationArea> _areas = new();
    private readonly List<NavigationAgent> _agents = new();
    private readonly NavigationSurface _walkable = new(NavigationAreaKind.Walkable);
    private readonly NavigationSurface _water = new(NavigationAreaKind.Water);
    private readonly GridPathSearch _search = new();
    private Vector2[] _points = new Vector2[64];
    private float _cellSize = DefaultCellSize;
    private int _maximumGridCells = DefaultMaximumGridCells;

    internal NavigationSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Edge length of the path-search cells in world units; finer cells find narrower channels and cost more.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive number.");
            if (value == _cellSize)
                return;
            _cellSize = value;
            MarkDirty();
        }
    }

    /// <summary>Upper bound on the cells of one search grid, which bounds the memory of every search.</summary>
    public int MaximumGridCells
    {
        get => _maximumGridCells;
        set
        {
            if (value < MinimumGridCells)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A grid needs at least {MinimumGridCells} cells.");
            if (value == _maximumGridCells)
                return;
            _maximumGridCells = value;
            MarkDirty();
        }
    }

    /// <summary>How many times a surface was rebuilt from its areas (a diagnostic: steady scenes do not add to it).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Path searches run by all agents together.</summary>
    public int PlanCount { get; internal set; }

    public int AreaCount => _areas.Count;

    public int AgentCount => _agents.Count;

    /// <summary>Rebuilds both surfaces when next needed: call it after moving, turning or resizing an area, or changing its fields.</summary>
    public void MarkDirty()
    {
        _walkable.IsDirty = true;
        _water.IsDirty = true;
    }

    /// <summary>Whether any enabled area of that kind exists.</summary>
    public bool HasSurface(NavigationAreaKind kind) => !GetSurface(kind).IsEmpty;

    /// <summary>Whether the point (its X and Z) lies on the surface for an agent of <paramref name="radius"/>; false when the kind has no area.</summary>
    public bool IsOnSurface(NavigationAreaKind kind, Vector3 point, float radius = 0f)
    {
        var surface = GetSurface(kind);
        return !surface.IsEmpty && surface.Contains(Flat(point), SanitizeRadius(radius));
    }

    /// <summary>
    /// The surface point nearest to <paramref name="point"/> for an agent of <paramref name="radius"/>,
    /// at the point's own height; false when the kind has no area or no room for that radius.
    /// </summary>
    public bool TryFindNearestPoint(NavigationAreaKind kind, Vector3 point, float radius, out Vector3 nearest)
    {
        nearest = point;
        var surface = GetSurface(kind);
        if (surface.IsEmpty || !TryFindNearestPoint(surface, Flat(point), SanitizeRadius(radius), out var flat))
            return false;
        nearest = new Vector3(flat.X, point.Y, flat.Y);
        return true;
    }

    internal static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    internal static float SanitizeRadius(float radius) => float.IsFinite(radius) && radius > 0f ? radius : 0f;

    internal NavigationSurface GetSurface(NavigationAreaKind kind)
    {
        var surface = kind == NavigationAreaKind.Water ? _water : _walkable;
        if (surface.IsDirty)
        {
            surface.Rebuild(_areas);
            RebuildCount++;
        }
        return surface;
    }

    internal void AddArea(NavigationArea area)
    {
        if (!_areas.Contains(area))
            _areas.Add(area);
        SurfaceOf(area.Kind).IsDirty = true;
    }

    internal void RemoveArea(NavigationArea area)
    {
        if (_areas.Remove(area))
        {
            SurfaceOf(area.RegisteredKind).IsDirty = true;
            SurfaceOf(area.Kind).IsDirty = true;
        }
    }

    internal void AddAgent(NavigationAgent agent)
    {
        if (!_agents.Contains(agent))
            _agents.Add(agent);
    }

    internal void RemoveAgent(NavigationAgent agent) => _agents.Remove(agent);

    /// <summary>One physics step of every enabled agent; a fault in one agent is reported and the others still move.</summary>
    internal void StepAgents(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            try
            {
                agent.Step(deltaTime);
            }
            catch (Exception ex)
            {
                _engine.ReportComponentException(agent, "navigation step", ex);
            }
        }
    }

    /// <summary>The shortest march step when testing a segment: a twentieth of a cell.</summary>
    internal float MinimumTraceStep => 0.05f * _cellSize;

    internal bool TryFindNearestPoint(NavigationSurface surface, Vector2 point, float radius, out Vector2 nearest) =>
        surface.TryFindNearestPoint(point, radius, _cellSize, _maximumGridCells, out nearest);

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="destination"/> on the surface for an agent
    /// of <paramref name="radius"/> and writes the corners after the start into <paramref name="corners"/>
    /// (grown when too small, otherwise reused). A destination off the surface or in a part the agent
    /// cannot reach gives a path to the closest point it can reach.
    /// </summary>
    internal NavigationPathStatus Plan(NavigationSurface surface, Vector2 start, Vector2 destination, float radius, ref Vector2[] corners, out int cornerCount)
    {
        PlanCount++;
        cornerCount = 0;
        if (surface.IsEmpty)
        {
            Append(ref corners, ref cornerCount, destination);
            return NavigationPathStatus.Complete;
        }

        var grid = surface.GetGrid(radius, _cellSize, _maximumGridCells);
        float traceStep = 0.05f * grid.CellSize;
        int startCell = grid.CellOf(start);
        if (!grid.Covers(start) || !grid.Open[startCell])
            startCell = grid.FindNearestCell(start, -1);
        if (startCell < 0)
            return NavigationPathStatus.Failed;
        int region = grid.Region[startCell];

        int goalCell = grid.CellOf(destination);
        bool goalCellReachable = grid.Covers(destination) && grid.Open[goalCell] && grid.Region[goalCell] == region;
        Vector2 end;
        var status = NavigationPathStatus.Complete;
        if (goalCellReachable && surface.Contains(destination, radius))
        {
            end = destination;
        }
        else
        {
            // The start's region always has a cell, so this never comes back empty.
            if (!goalCellReachable)
                goalCell = grid.FindNearestCell(destination, region);
            end = surface.MarchTowards(grid.CenterOf(goalCell), destination, radius, grid.CellSize * 1.5f);

            // Cell centres are coarse: the surface point nearest the destination is closer whenever it can be reached.
            if (surface.TryDescend(destination, radius, out var nearest)
                && Vector2.DistanceSquared(nearest, destination) < Vector2.DistanceSquared(end, destination))
            {
                int nearestCell = grid.FindNearestCell(nearest, region);
                if (nearestCell >= 0
                    && Vector2.Distance(grid.CenterOf(nearestCell), nearest) <= 2f * grid.CellSize
                    && surface.IsSegmentClear(grid.CenterOf(nearestCell), nearest, radius, traceStep))
                {
                    goalCell = nearestCell;
                    end = nearest;
                }
            }
            if (Vector2.DistanceSquared(end, destination) > 1e-8f)
                status = NavigationPathStatus.Partial;
        }

        bool startOnSurface = surface.Contains(start, radius);
        if (startCell == goalCell || (startOnSurface && surface.IsSegmentClear(start, end, radius, traceStep)))
        {
            Append(ref corners, ref cornerCount, end);
            return status;
        }
        if (!_search.Search(grid, startCell, goalCell))
        {
            Append(ref corners, ref cornerCount, grid.CenterOf(startCell));
            return NavigationPathStatus.Partial;
        }

        int pointCount = CollectTurningPoints(grid, start, end);
        Smooth(surface, radius, traceStep, pointCount, ref corners, ref cornerCount);
        return status;
    }

    /// <summary>The start, the cells where the path changes direction (and its first and last cell), then the end.</summary>
    private int CollectTurningPoints(NavigationGrid grid, Vector2 start, Vector2 end)
    {
        var cells = _search.Path;
        int length = _search.PathLength;
        if (_points.Length < length + 2)
            _points = new Vector2[Math.Max(length + 2, _points.Length * 2)];
        int count = 0;
        _points[count++] = start;
        int width = grid.Width;
        for (int i = 0; i < length; i++)
        {
            if (i > 0 && i < length - 1)
            {
                int before = cells[i] - cells[i - 1];
                int after = cells[i + 1] - cells[i];
                if (before == after)
                    continue;
            }
            _points[count++] = grid.CenterOf(cells[i] % width, cells[i] / width);
        }
        _points[count++] = end;
        return count;
    }

    /// <summary>Keeps only the corners needed: from each corner, the farthest following point it can see in a straight line.</summary>
    private void Smooth(NavigationSurface surface, float radius, float traceStep, int pointCount, ref Vector2[] corners, ref int cornerCount)
    {
        int anchor = 0;
        while (anchor < pointCount - 1)
        {
            int reach = anchor + 1;
            while (reach + 1 < pointCount && surface.IsSegmentClear(_points[anchor], _points[reach + 1], radius, traceStep))
                reach++;
            Append(ref corners, ref cornerCount, _points[reach]);
            anchor = reach;
        }
    }

    private static void Append(ref Vector2[] corners, ref int count, Vector2 point)
    {
        if (count == corners.Length)
            Array.Resize(ref corners, Math.Max(8, corners.Length * 2));
        corners[count++] = point;
    }

    private NavigationSurface SurfaceOf(NavigationAreaKind kind) => kind == NavigationAreaKind.Water ? _water : _walkable;
}
