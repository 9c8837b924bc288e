using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Navigation;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Walks the captain along a <see cref="WalkRoute"/> only as a person would: through the stick keys of
/// the engine's input, pressed in one frame for the next (the input latches a press until the next
/// frame, so a window's own key reading between frames does not lose it). It keeps to the planned
/// legs, heading for a point a little ahead on the leg rather than straight at its end, so a captain
/// pushed off the line comes back to it instead of cutting across ground the plan went round. It
/// stands still on the last point until pushed off it.
/// </summary>
internal sealed class StickDriver
{
    private const float WaypointReach = 0.8f;

    /// <summary>A corner the straight way past it does not clear is walked up to this close before turning.</summary>
    private const float CornerReach = 0.25f;

    /// <summary>The room (a captain's radius and its weave) the straight way on to the next point needs on the ground.</summary>
    private const float ClearanceRadius = 0.4f + RoutePlanner.WeaveMargin;

    private const float SampleSpacing = 0.25f;

    /// <summary>How far ahead on the leg, from the point of it nearest the captain, the captain heads.</summary>
    private const float LookAhead = 1.2f;
    private const float StandReach = 0.55f;
    private const float StandDrift = 1.3f;

    private readonly GameEngine _engine;
    private readonly WalkRoute _route = new();
    private int _index;
    private Vector3 _legStart;
    private bool _hasLegStart;
    private float _ditherCarry;

    public StickDriver(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The route being walked; fill it after <see cref="Restart"/>.</summary>
    public WalkRoute Route => _route;

    /// <summary>The route point walked to now.</summary>
    public int NextIndex => _index;

    /// <summary>Whether the captain stands on the route's end, waiting there.</summary>
    public bool IsStanding { get; private set; }

    /// <summary>Empties the route for a new one, walked from its first point.</summary>
    public void Restart()
    {
        IsStanding = false;
        _index = 0;
        _hasLegStart = false;
        _route.Clear();
    }

    /// <summary>Presses this frame's stick keys for a captain at <paramref name="position"/>.</summary>
    public void Steer(Vector3 position)
    {
        if (_route.Count == 0)
        {
            ReleaseKeys();
            return;
        }
        // The first leg starts where the captain stood when the route was planned.
        if (!_hasLegStart)
        {
            _legStart = position;
            _hasLegStart = true;
        }
        bool last = _index == _route.Count - 1;
        var offset = Flat(_route[_index] - position);
        float distance = offset.Length();
        // Turning early for the next point cuts the corner; that is only done where the ground allows it.
        if (!last && distance <= WaypointReach && (distance <= CornerReach || IsClear(position, _route[_index + 1])))
        {
            _legStart = _route[_index];
            _index++;
            Steer(position);
            return;
        }
        // Standing still on the target until pushed off it keeps the stick from twitching around the spot.
        if (last && (distance <= StandReach || (IsStanding && distance <= StandDrift)))
        {
            IsStanding = true;
            ReleaseKeys();
            return;
        }
        IsStanding = false;
        HoldDirection(Flat(AimPoint(position) - position));
    }

    /// <summary>The point <see cref="LookAhead"/> past the point of the current leg nearest the captain, at most the leg's end.</summary>
    private Vector3 AimPoint(Vector3 position)
    {
        var end = _route[_index];
        var leg = Flat(end - _legStart);
        float length = leg.Length();
        if (length < 1e-3f)
            return end;
        float along = Vector2.Dot(Flat(position - _legStart), leg) / length;
        float aim = Math.Clamp(along + LookAhead, 0f, length);
        if (aim >= length)
            return end;
        var point = Flat(_legStart) + (leg * (aim / length));
        return new Vector3(point.X, end.Y, point.Y);
    }

    /// <summary>Whether the straight line between two points keeps the captain on the walkable ground (true where the level maps none).</summary>
    private bool IsClear(Vector3 from, Vector3 to)
    {
        var navigation = _engine.Navigation;
        if (!navigation.HasSurface(NavigationAreaKind.Walkable))
            return true;
        float length = Flat(to - from).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
        for (int i = 1; i <= samples; i++)
        {
            if (!navigation.IsOnSurface(NavigationAreaKind.Walkable, Vector3.Lerp(from, to, i / (float)samples), ClearanceRadius))
                return false;
        }
        return true;
    }

    public void ReleaseKeys()
    {
        var input = _engine.Input;
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
    }

    /// <summary>
    /// Presses the stick keys for a world direction. Keys give eight headings; the two around the
    /// wanted one take turns in the share that averages to it, so the captain walks a straight line.
    /// </summary>
    private void HoldDirection(Vector2 worldOffset)
    {
        float heading = MathF.Atan2(worldOffset.X, worldOffset.Y) * (180f / MathF.PI);
        float cameraYaw = _engine.Find.ViewCamera?.Transform.WorldAngles.Y ?? 0f;
        float onScreen = Wrap(heading - cameraYaw);
        float octant = onScreen / 45f;
        int lower = (int)MathF.Floor(octant);
        _ditherCarry += octant - lower;
        int chosen = lower;
        if (_ditherCarry >= 1f)
        {
            _ditherCarry -= 1f;
            chosen = lower + 1;
        }
        chosen &= 7;
        // Octants clockwise from screen-up: up, up-right, right, down-right, down, down-left, left, up-left.
        bool up = chosen is 7 or 0 or 1;
        bool right = chosen is 1 or 2 or 3;
        bool down = chosen is 3 or 4 or 5;
        bool left = chosen is 5 or 6 or 7;
        var input = _engine.Input;
        input.SetKey(Key.W, up);
        input.SetKey(Key.D, right);
        input.SetKey(Key.S, down);
        input.SetKey(Key.A, left);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
