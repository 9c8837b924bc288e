using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>
/// The left mouse button, read once per frame for everyone who needs it (the menus, the screen
/// buttons, the stick): whether it went down since the last frame and whether it is down now. A
/// click too quick for the window library, found by <see cref="QuickClickDetector"/>, reads as gone
/// down and already up again.
/// </summary>
internal sealed class PrimaryButton : IDisposable
{
    private readonly X11ButtonEvents? _listener = X11ButtonEvents.TryOpen();
    private readonly QuickClickDetector _quickClicks = new();

    public bool WentDown { get; private set; }

    public bool Held { get; private set; }

    public void Update()
    {
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        WentDown = pressed;
        if (_listener is null)
            return;
        _listener.Drain(out int presses, out int releases);
        bool seen = pressed || Held || Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool onWindow = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        if (_quickClicks.Update(presses, releases, seen, onWindow))
            WentDown = true;
    }

    public void Dispose() => _listener?.Dispose();
}
