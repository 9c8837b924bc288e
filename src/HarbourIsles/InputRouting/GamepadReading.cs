using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>
/// One frame of the first gamepad: its left stick (x right, y down, each -1..1) and the buttons that
/// went down this frame. <see cref="None"/> when no pad is connected.
/// </summary>
internal readonly record struct GamepadReading(
    bool Connected,
    float StickX = 0f,
    float StickY = 0f,
    bool ConfirmPressed = false,
    bool BackPressed = false,
    bool StartPressed = false,
    bool UpPressed = false,
    bool DownPressed = false,
    bool LeftPressed = false,
    bool RightPressed = false)
{
    private const int Pad = 0;

    public static readonly GamepadReading None = new(false);

    /// <summary>Reads gamepad 0 from the window library.</summary>
    public static GamepadReading FromWindow()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
            return None;
        return new GamepadReading(
            true,
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight));
    }
}
