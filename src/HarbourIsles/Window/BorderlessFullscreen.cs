using System.Numerics;
using Raylib_cs;

namespace HarbourIsles.Window;

/// <summary>Switches the window to borderless fullscreen and back to the size and place it had before.</summary>
internal sealed class BorderlessFullscreen
{
    private Vector2 _windowedPosition;
    private int _windowedWidth;
    private int _windowedHeight;

    public bool IsActive => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
    {
        if (!IsActive)
        {
            _windowedPosition = Raylib.GetWindowPosition();
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        Raylib.ToggleBorderlessWindowed();

        // Restored explicitly, since a window manager may have moved or resized it while it was fullscreen.
        if (_windowedWidth > 0 && _windowedHeight > 0)
        {
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
    }
}
