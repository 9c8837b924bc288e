using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>
/// Copies the window's mouse, keys and touches into the engine's input once per frame, in render
/// pixels with the origin at the bottom left. Taps shorter than a frame are not lost: keys the window
/// queued as pressed are reported held for the frame. Presses on screen buttons go to the buttons
/// (<see cref="ScreenButtonRouter"/>), not to the engine.
/// </summary>
internal sealed class WindowInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly TouchTracker _touches = new();
    private readonly ScreenButtonRouter _buttons;

    public WindowInput(GameEngine engine)
    {
        _buttons = new ScreenButtonRouter(engine);
    }

    /// <summary>Call after the engine's screen size is set for the frame: buttons are placed by it.</summary>
    public void Feed(InputState input, int renderWidth, int renderHeight)
    {
        // Mouse and touch positions come in window units, which high-DPI displays scale to more render pixels.
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        float scaleX = screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;
        float scaleY = screenHeight > 0 ? renderHeight / (float)screenHeight : 1f;

        var pointer = ToEngine(Raylib.GetMousePosition(), scaleX, scaleY, renderHeight);
        input.SetPointer(pointer);

        // Button 0 and the touches go through the screen buttons first.
        for (int button = 1; button < Buttons.Length; button++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[button]))
                input.SetMouseButton(button, true);
            input.SetMouseButton(button, Raylib.IsMouseButtonDown(Buttons[button]));
        }

        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.FromWindowKey(pressed);
            if (key != Key.None)
                input.SetKey(key, true);
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            input.SetKey(key, Raylib.IsKeyDown(KeyMap.ToWindowKey(key)));
        }

        _touches.Begin();
        int touchCount = Raylib.GetTouchPointCount();
        for (int i = 0; i < touchCount && i < TouchTracker.MaxTouches; i++)
            _touches.Add(Raylib.GetTouchPointId(i), ToEngine(Raylib.GetTouchPosition(i), scaleX, scaleY, renderHeight));
        _buttons.Feed(input, pointer, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), _touches.Finish());
    }

    /// <summary>
    /// Drops the key presses queued while the game was suspended, so they do not arrive late on
    /// resume, and lets go of a button press without clicking it.
    /// </summary>
    public void DiscardPending()
    {
        _buttons.Cancel();
        while (Raylib.GetKeyPressed() != 0)
        {
        }
    }

    private static Vector2 ToEngine(Vector2 windowPosition, float scaleX, float scaleY, int renderHeight) =>
        new(windowPosition.X * scaleX, renderHeight - (windowPosition.Y * scaleY));
}
