using HarbourIsles.Engine.Input;

namespace HarbourIsles.InputRouting;

/// <summary>
/// What the gamepad stands for. In play its left stick holds the direction keys the keyboard steers
/// with (W A S D), one or two of them by the stick's direction in eight sectors, so the captain
/// answers a pad exactly as he answers the keys; within the dead zone it holds none. In the menu the
/// d-pad, and the stick pushed out of the dead zone, step once per push.
/// </summary>
internal sealed class GamepadMapping
{
    /// <summary>Stick deflections shorter than this are a resting stick's drift, not a push.</summary>
    public const float DeadZone = 0.3f;

    // Sin 22.5°: a direction key is held when the stick points within 67.5° of it, so the diagonals get two keys.
    private const float SectorEdge = 0.38268343f;

    private Key _menuStick = Key.None;

    /// <summary>True when the stick, at (<paramref name="x"/>, <paramref name="y"/>) with y down, holds <paramref name="key"/> (W, A, S or D).</summary>
    public static bool Holds(Key key, float x, float y)
    {
        float length = MathF.Sqrt((x * x) + (y * y));
        if (float.IsNaN(length) || length < DeadZone)
            return false;
        float right = x / length;
        float up = -y / length;
        return key switch
        {
            Key.W => up > SectorEdge,
            Key.S => up < -SectorEdge,
            Key.D => right > SectorEdge,
            Key.A => right < -SectorEdge,
            _ => false,
        };
    }

    /// <summary>
    /// The menu step the pad gives this frame: a d-pad press, or the stick pushed out of the dead
    /// zone toward the arrow (once, until it comes back to rest or turns). Key.None for no step.
    /// </summary>
    public Key MenuStep(in GamepadReading pad)
    {
        var stick = StickArrow(pad.StickX, pad.StickY);
        var step = stick != _menuStick ? stick : Key.None;
        _menuStick = stick;
        if (pad.UpPressed)
            return Key.Up;
        if (pad.DownPressed)
            return Key.Down;
        if (pad.LeftPressed)
            return Key.Left;
        if (pad.RightPressed)
            return Key.Right;
        return step;
    }

    private static Key StickArrow(float x, float y)
    {
        if (MathF.Sqrt((x * x) + (y * y)) < 2f * DeadZone)
            return Key.None;
        if (MathF.Abs(x) > MathF.Abs(y))
            return x > 0f ? Key.Right : Key.Left;
        return y > 0f ? Key.Down : Key.Up;
    }
}
