using System.Runtime.InteropServices;

namespace HarbourIsles.Window;

/// <summary>
/// Asks the X server directly whether it accepts a connection. The window library crashes the process
/// instead of failing when it cannot reach a display, so Linux runs check this before opening a window.
/// </summary>
internal static partial class X11Display
{
    private const string LibraryName = "libX11.so.6";

    public static bool CanConnect()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the X client library the window library cannot open a window either.
            return false;
        }
    }

    [LibraryImport(LibraryName)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(LibraryName)]
    private static partial int XCloseDisplay(IntPtr display);
}
