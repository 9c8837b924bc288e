using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>
/// Copies the window's mouse, keys, touches and first gamepad into the engine's input once per frame,
/// in render pixels with the origin at the bottom left. Taps shorter than a frame are not lost: keys
/// the window queued as pressed (<see cref="KeyPresses"/>) are reported held for the frame, and so are quick clicks
/// (<see cref="PrimaryButton"/>). Presses on screen buttons go to the buttons
/// (<see cref="ScreenButtonRouter"/>), not to the engine. The pad's left stick holds the direction
/// keys and its confirm button clicks the screen button under the pointer (<see cref="GamepadMapping"/>).
/// Whatever was held while the game stood still stays out of it until released (<see cref="HeldInputGate"/>).
/// </summary>
internal sealed class WindowInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly Key[] StickKeys = [Key.W, Key.A, Key.S, Key.D];

    private const int MouseChannel = (int)Key.Count;
    private const int TouchChannel = MouseChannel + 3;

    private readonly GameEngine _engine;
    private readonly PrimaryButton _primary;
    private readonly KeyPresses _keyPresses;
    private readonly TouchTracker _touches = new();
    private readonly ScreenButtonRouter _buttons;
    private readonly HeldInputGate _gate = new(TouchChannel + 1);

    public WindowInput(GameEngine engine, PrimaryButton primary, KeyPresses keyPresses)
    {
        _engine = engine;
        _primary = primary;
        _keyPresses = keyPresses;
        _buttons = new ScreenButtonRouter(engine);
    }

    /// <summary>The mouse position in render pixels, origin bottom left, as the engine reads it.</summary>
    public static Vector2 PointerInRender(int renderWidth, int renderHeight)
    {
        var (scaleX, scaleY) = RenderScale(renderWidth, renderHeight);
        return ToEngine(Raylib.GetMousePosition(), scaleX, scaleY, renderHeight);
    }

    /// <summary>Call after the engine's screen size is set for the frame: buttons are placed by it.</summary>
    public void Feed(InputState input, int renderWidth, int renderHeight, in GamepadReading pad)
    {
        // Mouse and touch positions come in window units, which high-DPI displays scale to more render pixels.
        var (scaleX, scaleY) = RenderScale(renderWidth, renderHeight);
        var pointer = ToEngine(Raylib.GetMousePosition(), scaleX, scaleY, renderHeight);
        input.SetPointer(pointer);

        // Button 0 and the touches go through the screen buttons first.
        for (int button = 1; button < Buttons.Length; button++)
        {
            bool held = _gate.Pass(MouseChannel + button, Raylib.IsMouseButtonDown(Buttons[button]));
            if (Raylib.IsMouseButtonPressed(Buttons[button]) && _gate.Pass(MouseChannel + button, true))
                input.SetMouseButton(button, true);
            input.SetMouseButton(button, held);
        }

        var pressed = _keyPresses.Queue;
        for (int i = 0; i < pressed.Length; i++)
        {
            var key = KeyMap.FromWindowKey(pressed[i]);
            if (key != Key.None && _gate.Pass((int)key, true))
                input.SetKey(key, true);
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            input.SetKey(key, _gate.Pass(i, Raylib.IsKeyDown(KeyMap.ToWindowKey(key)) || StickHolds(key, pad)));
        }

        _touches.Begin();
        int touchCount = Raylib.GetTouchPointCount();
        bool touching = _gate.Pass(TouchChannel, touchCount > 0);
        for (int i = 0; i < touchCount && i < TouchTracker.MaxTouches && touching; i++)
            _touches.Add(Raylib.GetTouchPointId(i), ToEngine(Raylib.GetTouchPosition(i), scaleX, scaleY, renderHeight));

        bool mouseHeld = _gate.Pass(MouseChannel, _primary.Held);
        bool mouseWentDown = _primary.WentDown && _gate.Pass(MouseChannel, true);
        _buttons.Feed(input, pointer, mouseWentDown, mouseHeld, _touches.Finish());

        // The pad has no pointer of its own: its confirm button presses what the mouse points at.
        if (pad.ConfirmPressed && !_buttons.IsCapturing)
            ScreenButtonFinder.FindAt(_engine, pointer)?.Click();
    }

    /// <summary>
    /// Called instead of <see cref="Feed"/> while the game stands still: the frame's key presses are
    /// not handed on (so they do not arrive late on resume), a button press is let go without a click,
    /// and whatever is held now stays out of the game until it is released.
    /// </summary>
    public void DiscardPending(in GamepadReading pad)
    {
        _buttons.Cancel();
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            _gate.Latch(i, Raylib.IsKeyDown(KeyMap.ToWindowKey(key)) || StickHolds(key, pad));
        }
        _gate.Latch(MouseChannel, _primary.Held);
        for (int button = 1; button < Buttons.Length; button++)
            _gate.Latch(MouseChannel + button, Raylib.IsMouseButtonDown(Buttons[button]));
        _gate.Latch(TouchChannel, Raylib.GetTouchPointCount() > 0);
    }

    private static bool StickHolds(Key key, in GamepadReading pad)
    {
        if (!pad.Connected)
            return false;
        for (int i = 0; i < StickKeys.Length; i++)
        {
            if (StickKeys[i] == key)
                return GamepadMapping.Holds(key, pad.StickX, pad.StickY);
        }
        return false;
    }

    private static (float X, float Y) RenderScale(int renderWidth, int renderHeight)
    {
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        return (screenWidth > 0 ? renderWidth / (float)screenWidth : 1f, screenHeight > 0 ? renderHeight / (float)screenHeight : 1f);
    }

    private static Vector2 ToEngine(Vector2 windowPosition, float scaleX, float scaleY, int renderHeight) =>
        new(windowPosition.X * scaleX, renderHeight - (windowPosition.Y * scaleY));
}
