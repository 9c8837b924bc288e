/*
 * Fills in an X11 client message byte by byte and sends it through Xlib, on a connection opened
 * and closed within the one call.
 */
using System.Runtime.InteropServices;

namespace HarbourIsles.Tests.Window;

/// <summary>
/// Asks a window to close the way a window manager does for its close button or Alt+F4: a
/// WM_DELETE_WINDOW client message. The virtual X server has no window manager to send one.
/// </summary>
internal static class X11CloseRequest
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void Send(string display, ulong window)
    {
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
            throw new InvalidOperationException($"Display {display} does not answer.");
        try
        {
            // An XEvent is 24 longs, so 192 bytes where a long is 8. The offsets below follow
            // XClientMessageEvent in that 64-bit layout and would be wrong in a 32-bit process.
            var message = new byte[192];
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(32), window);
            BitConverter.TryWriteBytes(message.AsSpan(40), (ulong)XInternAtom(connection, "WM_PROTOCOLS", 0));
            // Format 32 marks the data as 32-bit items, yet Xlib keeps each in a long, hence the
            // 8-byte write at 56.
            BitConverter.TryWriteBytes(message.AsSpan(48), 32);
            BitConverter.TryWriteBytes(message.AsSpan(56), (ulong)XInternAtom(connection, "WM_DELETE_WINDOW", 0));
            // With an event mask of 0 the server delivers the event to the client that created the
            // window.
            if (XSendEvent(connection, (nuint)window, 0, 0, message) == 0)
                throw new InvalidOperationException("The close request could not be sent.");
            // Xlib buffers requests; this pushes the event out to the server.
            _ = XFlush(connection);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, byte[] ev);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);
}
