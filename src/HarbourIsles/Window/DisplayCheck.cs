namespace HarbourIsles.Window;

/// <summary>Tells, before the window library is touched, whether a window can be opened at all.</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "HarbourIsles: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). "
        + "Run with --headless to play without a window, for example: HarbourIsles --headless --frames 600";

    public const string UnreachableDisplayMessage =
        "HarbourIsles: the display could not be reached (is the X server running, and is DISPLAY right?). "
        + "Run with --headless to play without a window.";

    public const string WindowFailedMessage =
        "HarbourIsles: the window could not be opened (no usable display or graphics driver). "
        + "Run with --headless to play without a window.";

    /// <summary>Only Linux desktops announce their display through the environment; elsewhere a display is assumed.</summary>
    public static bool HasDisplay(bool isLinux, Func<string, string?> environment) =>
        !isLinux
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    /// <summary>On Linux the window goes through X (Wayland desktops provide it too), so the X server must answer.</summary>
    public static bool CanReachDisplay() => !OperatingSystem.IsLinux() || X11Display.CanConnect();
}
