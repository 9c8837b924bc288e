using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Plans the captain's way to a target over the walkable ground (<see cref="WalkableGrid"/>): the
/// shortest way of cells, going round the spawners and fields it is not going to (brushing past a
/// spawner loads goods nobody asked for, lingering on a field pays into it), then straightened into
/// as few corners as the ground allows. Off a field first when the captain stands on the field it
/// must step onto, since a field pays only when it is entered.
/// </summary>
internal sealed class RoutePlanner
{
    /// <summary>How far the captain's walk may weave off a straight line, kept between the line and the edge of the ground.</summary>
    public const float WeaveMargin = 0.25f;

    /// <summary>Added to the captain's own radius, so the way keeps a little off the edge of the ground.</summary>
    private const float ClearanceMargin = 0.05f;

    /// <summary>The captain's radius when it has no navigation agent to tell it.</summary>
    private const float DefaultCaptainRadius = 0.4f;

    /// <summary>How far round a target the goal's open cell is looked for, in cells.</summary>
    private const int GoalSearchCells = 12;

    /// <summary>Far enough from a field's centre to be off it (its slab is 2.6 wide, the captain 1.2).</summary>
    private const float StepOffDistance = 3.2f;

    /// <summary>How far inside the touching distance the captain stands at a trigger's edge: in for sure, and out again in a step.</summary>
    private const float EdgeInset = 0.9f;

    /// <summary>Kept between the captain's trigger and a place to go round.</summary>
    private const float AvoidMargin = 0.3f;

    private readonly GameEngine _engine;
    private readonly LevelSurvey _level;
    private readonly WalkableGrid _grid;
    private float _captainRadius = DefaultCaptainRadius;
    private float _captainReach = DefaultCaptainRadius;

    public RoutePlanner(GameEngine engine, LevelSurvey level)
    {
        _engine = engine;
        _level = level;
        _grid = new WalkableGrid(engine);
    }

    public WalkableGrid Grid => _grid;

    /// <summary>Takes the captain's size from its navigation agent and trigger, for a new level.</summary>
    public void TakeCaptain(SceneObject? captain)
    {
        _grid.Forget();
        var agent = captain?.Get<NavigationAgent>();
        _captainRadius = agent != null && agent.Radius > 0f ? agent.Radius : DefaultCaptainRadius;
        var volume = captain?.Get<TriggerVolume>();
        _captainReach = volume != null ? HalfWidth(volume) : _captainRadius;
    }

    /// <summary>Samples the ground again when it changed; true when it did, so a way being walked is planned again.</summary>
    public bool Refresh() => _grid.Refresh(_captainRadius + ClearanceMargin, _captainRadius + (2f * WeaveMargin));

    /// <summary>Whether the captain at <paramref name="from"/> can walk to <paramref name="to"/> over the ground as it is now.</summary>
    public bool CanReach(Vector3 from, Vector3 to)
    {
        Refresh();
        if (_grid.IsEmpty)
            return true;
        int start = _grid.NearestOpenCell(from, GoalSearchCells);
        int goal = _grid.NearestOpenCell(to, GoalSearchCells);
        return start >= 0 && goal >= 0 && _grid.RegionOf(start) == _grid.RegionOf(goal);
    }

    /// <summary>
    /// Fills the empty <paramref name="route"/> with the way from <paramref name="from"/> to <paramref name="to"/>;
    /// false when the ground has no way there, and the route then leads straight at it.
    /// </summary>
    /// <param name="target">The component gone to, which is not gone round; null for none.</param>
    /// <param name="wayEnd">Where at the target the way ends.</param>
    public bool Plan(Vector3 from, Vector3 to, Component? target, WayEnd wayEnd, WalkRoute route)
    {
        Refresh();
        var end = GroundPointNear(to);
        if (_grid.IsEmpty)
        {
            route.Add(end);
            return true;
        }
        MarkPlacesToGoRound(target);
        if (wayEnd == WayEnd.SteppedOnto && Flat(to - from).Length() < StepOffDistance && TryStepOff(from, to, out var aside))
        {
            bool found = AddWay(from, aside, route);
            route.Add(aside);
            found &= AddWay(aside, end, route);
            route.Add(end);
            return found;
        }
        bool way = AddWay(from, end, route);
        if (wayEnd == WayEnd.TriggerEdge && target?.SceneObject.Get<TriggerVolume>() is { } volume)
            end = EdgePoint(route.Count > 0 ? route.Last : from, end, volume);
        route.Add(end);
        return way;
    }

    /// <summary>
    /// The point on the line from <paramref name="from"/> to the trigger's centre that lies
    /// <see cref="EdgeInset"/> inside the reach of captain and trigger together, where that is walkable.
    /// </summary>
    private Vector3 EdgePoint(Vector3 from, Vector3 centre, TriggerVolume volume)
    {
        float reach = HalfWidth(volume) + _captainReach - EdgeInset;
        var towards = Flat(from - centre);
        float distance = towards.Length();
        if (reach <= 0f || distance <= reach)
            return centre;
        var offset = towards / distance * reach;
        var edge = new Vector3(centre.X + offset.X, centre.Y, centre.Z + offset.Y);
        return _engine.Navigation.IsOnSurface(NavigationAreaKind.Walkable, edge, _captainRadius) ? edge : centre;
    }

    /// <summary>The point of the walkable ground nearest to <paramref name="point"/> where the captain fits; the point itself off any ground.</summary>
    public Vector3 GroundPointNear(Vector3 point)
    {
        var navigation = _engine.Navigation;
        if (navigation.IsOnSurface(NavigationAreaKind.Walkable, point, _captainRadius))
            return point;
        return navigation.TryFindNearestPoint(NavigationAreaKind.Walkable, point, _captainRadius, out var nearest) ? nearest : point;
    }

    /// <summary>Adds the corners of the way from one point to another (neither of them); false when there is no way.</summary>
    private bool AddWay(Vector3 from, Vector3 to, WalkRoute route)
    {
        int start = _grid.NearestOpenCell(from, GoalSearchCells);
        int goal = _grid.NearestOpenCell(to, GoalSearchCells);
        if (start < 0 || goal < 0)
            return false;
        int count = _grid.FindPath(start, goal);
        if (count == 0)
            return false;
        // Walk the cells and keep only the corners where the straight line from the last corner would leave the ground.
        var anchor = from;
        int index = 0;
        while (index < count - 1)
        {
            int next = index + 1;
            while (next + 1 < count && IsClear(anchor, _grid.CenterOf(_grid.PathCell(next + 1), from.Y)))
                next++;
            if (next == count - 1 && IsClear(anchor, to))
                break;
            var corner = _grid.CenterOf(_grid.PathCell(next), from.Y);
            route.Add(corner);
            anchor = corner;
            index = next;
        }
        return true;
    }

    /// <summary>Whether the straight line between two points stays on open ground that is not to be gone round.</summary>
    private bool IsClear(Vector3 from, Vector3 to)
    {
        float length = Flat(to - from).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (_grid.CellSize * 0.5f)));
        var navigation = _engine.Navigation;
        bool fromAvoided = _grid.IsAvoided(_grid.CellOf(from));
        for (int i = 1; i <= samples; i++)
        {
            var point = Vector3.Lerp(from, to, i / (float)samples);
            // The stick's eight headings make the walk weave a little about the line, so the line keeps a margin off the edge.
            if (!navigation.IsOnSurface(NavigationAreaKind.Walkable, point, _captainRadius + WeaveMargin))
                return false;
            int cell = _grid.CellOf(point);
            // Leaving a place to go round (the spawner just loaded at, say) is fine; crossing into one is not.
            if (_grid.IsAvoided(cell))
            {
                if (!fromAvoided)
                    return false;
            }
            else
            {
                fromAvoided = false;
            }
        }
        return true;
    }

    /// <summary>Spawners and fields other than the target are gone round: they would load or take what nobody asked for.</summary>
    private void MarkPlacesToGoRound(Component? target)
    {
        _grid.ClearAvoided();
        var targetObject = target?.SceneObject;
        var spawners = _level.Spawners;
        for (int i = 0; i < spawners.Count; i++)
        {
            var spawner = spawners[i];
            if (spawner != null && LevelSurvey.IsOnActiveObject(spawner) && !ReferenceEquals(spawner.SceneObject, targetObject))
                AvoidVolumeOf(spawner.SceneObject);
        }
        var fields = _level.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (field != null && field.Enabled && LevelSurvey.IsOnActiveObject(field) && !ReferenceEquals(field.SceneObject, targetObject))
                AvoidVolumeOf(field.SceneObject);
        }
    }

    private void AvoidVolumeOf(SceneObject place)
    {
        var volume = place.Get<TriggerVolume>();
        if (volume == null)
            return;
        var bounds = volume.Bounds;
        _grid.Avoid(bounds.Center, HalfWidth(volume) + _captainReach + AvoidMargin);
    }

    /// <summary>A walkable spot beside the field, clear of it, in the first of four directions that has one.</summary>
    private bool TryStepOff(Vector3 from, Vector3 field, out Vector3 aside)
    {
        var away = Flat(from - field);
        var first = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Axes.ScreenUp;
        var navigation = _engine.Navigation;
        for (int turn = 0; turn < 4; turn++)
        {
            // Straight away from the field first, then to the sides, then through it.
            var direction = turn switch
            {
                0 => first,
                1 => new Vector2(-first.Y, first.X),
                2 => new Vector2(first.Y, -first.X),
                _ => -first,
            };
            aside = field + (new Vector3(direction.X, 0f, direction.Y) * StepOffDistance);
            if (navigation.IsOnSurface(NavigationAreaKind.Walkable, aside, _captainRadius))
                return true;
        }
        aside = from;
        return false;
    }

    private static float HalfWidth(TriggerVolume volume)
    {
        var size = volume.Bounds.Size;
        return MathF.Max(size.X, size.Z) * 0.5f;
    }
}
