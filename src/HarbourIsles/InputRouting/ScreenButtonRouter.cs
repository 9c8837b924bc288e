using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.InputRouting;

/// <summary>
/// Decides, press by press, whether the pointer works a screen button or steers the game. A press
/// (mouse button 0, or the first touch) that begins on a button belongs to it until released: the
/// host keeps it from the engine, and releasing it on the same button clicks the button once. A
/// press that slides off and ends elsewhere clicks nothing; a press that begins off the buttons goes
/// to the engine whole, wherever it ends. Fixed buffers, so routing a frame allocates nothing.
/// </summary>
internal sealed class ScreenButtonRouter
{
    private readonly GameEngine _engine;
    private readonly Touch[] _touches = new Touch[TouchTracker.MaxTouches * 2];
    private Button? _mouseButton;
    private Button? _touchButton;
    private int _touchId;

    public ScreenButtonRouter(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>True while a mouse press or a touch is held by a button.</summary>
    public bool IsCapturing => _mouseButton is not null || _touchButton is not null;

    /// <summary>
    /// Hands this frame's mouse button 0 and touches to the engine's input, less the press a button
    /// holds, and tells the input whether such a press was under way (<see cref="InputState.PointerCapturedByUi"/>).
    /// Buttons are hit-tested against the engine's current screen size, so set that first.
    /// </summary>
    /// <param name="pointer">The mouse position in render pixels, origin bottom left.</param>
    /// <param name="mouseWentDown">Button 0 went down since the last frame (it may already be up again: a quick tap).</param>
    /// <param name="mouseHeld">Button 0 is down now.</param>
    public void Feed(InputState input, Vector2 pointer, bool mouseWentDown, bool mouseHeld, ReadOnlySpan<Touch> touches)
    {
        bool mouseForButton = RouteMouse(pointer, mouseWentDown, mouseHeld);
        if (mouseForButton)
        {
            input.SetMouseButton(0, false);
        }
        else
        {
            if (mouseWentDown)
                input.SetMouseButton(0, true);
            input.SetMouseButton(0, mouseHeld);
        }

        bool touchForButton = _touchButton is not null;
        input.SetTouches(RouteTouches(touches));
        touchForButton |= _touchButton is not null;
        input.SetPointerCapturedByUi(mouseForButton || touchForButton);
    }

    /// <summary>Lets go of every held press without clicking (the game was suspended while it was down).</summary>
    public void Cancel()
    {
        _mouseButton = null;
        _touchButton = null;
    }

    /// <summary>True when this frame's mouse button 0 belongs to a button, so the engine must see it up.</summary>
    private bool RouteMouse(Vector2 position, bool wentDown, bool held)
    {
        if (_mouseButton is null && wentDown)
            _mouseButton = ScreenButtonFinder.FindAt(_engine, position);
        if (_mouseButton is null)
            return false;
        if (!held)
        {
            var pressed = _mouseButton;
            _mouseButton = null;
            ClickIfStillOn(pressed, position);
        }
        return true;
    }

    /// <summary>
    /// The touches the engine may see: all of them, less the finger a button holds (in every phase,
    /// its end included). A finger is taken only when it begins as the first touch on a button.
    /// </summary>
    private ReadOnlySpan<Touch> RouteTouches(ReadOnlySpan<Touch> touches)
    {
        if (_touchButton is null && touches.Length > 0 && touches[0].Phase == TouchPhase.Began)
        {
            _touchButton = ScreenButtonFinder.FindAt(_engine, touches[0].Position);
            _touchId = touches[0].Id;
        }
        var held = _touchButton;
        if (held is null)
            return touches;

        int count = 0;
        bool seen = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            if (touch.Id != _touchId)
            {
                if (count < _touches.Length)
                    _touches[count++] = touch;
                continue;
            }
            seen = true;
            if (touch.Phase == TouchPhase.Ended)
            {
                _touchButton = null;
                ClickIfStillOn(held, touch.Position);
            }
        }

        // A finger that vanished without an end (the window lost it) lets go without a click.
        if (!seen)
            _touchButton = null;
        return _touches.AsSpan(0, count);
    }

    private void ClickIfStillOn(Button pressed, Vector2 position)
    {
        if (EngineObject.Exists(pressed) && ReferenceEquals(ScreenButtonFinder.FindAt(_engine, position), pressed))
            pressed.Click();
    }
}
