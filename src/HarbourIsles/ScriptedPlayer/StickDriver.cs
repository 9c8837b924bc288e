using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Walks the captain along a <see cref="WalkRoute"/> only as a person would: through the stick keys of
/// the engine's input, pressed in one frame for the next (the input latches a press until the next
/// frame, so a window's own key reading between frames does not lose it). It stands still on the last
/// point until pushed off it.
/// </summary>
internal sealed class StickDriver
{
    private const float WaypointReach = 0.8f;
    private const float StandReach = 0.55f;
    private const float StandDrift = 1.3f;

    private readonly GameEngine _engine;
    private readonly WalkRoute _route = new();
    private int _index;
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
        bool last = _index == _route.Count - 1;
        var offset = Flat(_route[_index] - position);
        float distance = offset.Length();
        if (!last && distance <= WaypointReach)
        {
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
        HoldDirection(offset);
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
