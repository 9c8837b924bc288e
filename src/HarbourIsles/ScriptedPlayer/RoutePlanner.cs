using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Plans the captain's way to a target: straight where the ground allows, else through the approach
/// waypoint (such as the end of a pier) that makes the shortest walkable way, and off a field first
/// when the captain stands on the field it must step onto.
/// </summary>
internal sealed class RoutePlanner
{
    private const float ClearanceRadius = 0.3f;
    private const float SampleSpacing = 0.5f;

    /// <summary>Far enough from a field's centre to be off it (its slab is 2.6 wide, the captain 1.2).</summary>
    private const float StepOffDistance = 3.2f;

    private readonly GameEngine _engine;
    private readonly LevelSurvey _level;

    public RoutePlanner(GameEngine engine, LevelSurvey level)
    {
        _engine = engine;
        _level = level;
    }

    /// <summary>Adds the way from <paramref name="from"/> to <paramref name="to"/> to an empty <paramref name="route"/>.</summary>
    /// <param name="stepOnto">The target counts only when stepped onto, as a field that pays.</param>
    public void Plan(Vector3 from, Vector3 to, bool stepOnto, WalkRoute route)
    {
        // A field pays only when it is stepped onto, so a captain already standing on it steps off first.
        if (stepOnto && Flat(to - from).Length() < StepOffDistance && TryStepOff(from, to, out var aside))
        {
            route.Add(aside);
            route.Add(to);
            return;
        }
        SceneObject? via = null;
        if (!IsWalkable(from, to))
            via = BestApproach(from, to);
        if (via is not null)
            route.Add(via.Transform.Position);
        route.Add(to);
    }

    /// <summary>A walkable spot beside the field, clear of it, in the first of four directions that has one.</summary>
    private bool TryStepOff(Vector3 from, Vector3 field, out Vector3 aside)
    {
        var away = Flat(from - field);
        var first = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Axes.ScreenUp;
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
            if (IsWalkable(from, aside))
                return true;
        }
        aside = from;
        return false;
    }

    private SceneObject? BestApproach(Vector3 from, Vector3 to)
    {
        var approaches = _level.Approaches;
        SceneObject? best = null;
        float bestLength = float.MaxValue;
        for (int i = 0; i < approaches.Count; i++)
        {
            var approach = approaches[i];
            if (approach == null || !approach.IsActiveInTree)
                continue;
            var point = approach.Transform.Position;
            float length = Flat(point - from).Length() + Flat(to - point).Length();
            if (length < bestLength && IsWalkable(from, point) && IsWalkable(point, to))
            {
                best = approach;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>Whether the captain can walk the straight line between two points without leaving the ground.</summary>
    private bool IsWalkable(Vector3 from, Vector3 to)
    {
        var navigation = _engine.Navigation;
        float length = Flat(to - from).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
        for (int i = 1; i <= samples; i++)
        {
            var point = Vector3.Lerp(from, to, i / (float)samples);
            if (!navigation.IsOnSurface(NavigationAreaKind.Walkable, point, ClearanceRadius))
                return false;
        }
        return true;
    }
}
