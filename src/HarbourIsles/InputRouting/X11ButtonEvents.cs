/*
 * Counts the left button's presses and releases as the X server reports them, through Xlib and
 * XInput 2 calls. TryOpen connects, checks the extension and selects the events, and returns null
 * at the first step that fails, so an instance holds an open display with its selection made. Each
 * Drain call then empties the queue into two counts, and Dispose closes the display. The calls
 * share that display and one event buffer, so Drain must not run on two threads at once or after
 * Dispose.
 */
using System.Runtime.InteropServices;

namespace HarbourIsles.InputRouting;

/// <summary>
/// A second, read-only connection to the X server that hears the raw presses and releases of the
/// left mouse button, for <see cref="QuickClickDetector"/>. Raw events go to every client that asks
/// for them on the root window, so this takes nothing from the window library's own connection.
/// Null where there is no X server, no input extension or its client library.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int AllMasterDevices = 1;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int LeftButton = 1;

    // Offsets into an XEvent (24 longs) seen as a generic event cookie, and into the raw event it points to.
    private const int EventSize = 24 * 8;
    /// <summary>
    /// These offsets hold where longs and pointers take 8 bytes. The event's type, serial, send
    /// flag and display fill bytes 0 to 31, so the extension's opcode sits at 32, the event type at
    /// 36 and, after a 4-byte cookie number and padding, the data pointer at 48.
    /// </summary>
    private const int CookieExtensionOffset = 32;
    private const int CookieTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly IntPtr _display;
    /// <summary>
    /// The server assigns this number at run time, so it is kept from XQueryExtension to tell this
    /// extension's generic events from others.
    /// </summary>
    private readonly int _opcode;
    private readonly byte[] _event = new byte[EventSize];

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        // Declared outside the try so the catch can close a display that was already open.
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            if (XQueryExtension(display, name, out int opcode, out _, out _) == 0)
                return Fail(display);
            // Goes in as the version this client wants and comes back as the one the server
            // offers; zero means success.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
                return Fail(display);

            byte* mask = stackalloc byte[4];
            // One bit per event type, eight to a byte: 15 sets bit 7 of byte 1 and 16 sets bit 0
            // of byte 2. Four bytes reach types up to 31; a higher one needs a longer mask and
            // MaskLength.
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
                return Fail(display);
            // Xlib buffers requests, so this sends the selection now; otherwise clicks before the
            // first Drain could go unheard.
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Libraries load at their first call: without libX11 the display is still zero, but
            // without libXi the exception comes from XIQueryVersion, after the display was opened.
            if (display != IntPtr.Zero)
                Fail(display);
            return null;
        }
    }

    /// <summary>Takes every event waiting and counts the left button's presses and releases among them.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = 0;
        releases = 0;
        fixed (byte* ev = _event)
        {
            // XNextEvent blocks on an empty queue, so it is called only while XPending reports
            // something waiting.
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                // The order matters: the extension field means something only in a generic event,
                // and XGetEventData comes last so that data is claimed only for events that are
                // then read and freed.
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtensionOffset) != _opcode || XGetEventData(_display, ev) == 0)
                    continue;
                int type = *(int*)(ev + CookieTypeOffset);
                byte* raw = *(byte**)(ev + CookieDataOffset);
                if (raw != null && *(int*)(raw + RawDetailOffset) == LeftButton)
                {
                    if (type == RawButtonPress)
                        presses++;
                    else if (type == RawButtonRelease)
                        releases++;
                }
                // Pairs with the successful XGetEventData above; raw points into this data and
                // must not be read afterwards.
                XFreeEventData(_display, ev);
            }
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private static X11ButtonEvents? Fail(IntPtr display)
    {
        XCloseDisplay(display);
        return null;
    }

    /// <summary>
    /// Passed to XISelectEvents by pointer, so field order and types must match the native struct:
    /// two ints, then the mask pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
