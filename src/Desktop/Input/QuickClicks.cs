/*
 * Opens a second X11 connection, asks the server for raw button presses and releases, and reports
 * finished left clicks from them. TryOpen does the set-up and gives null where that fails, so the
 * caller must cope with having no listener. TakeClick then drains the queued events on each call
 * and keeps a half-seen click in two flags until its release arrives. Dispose closes the
 * connection and zeroes the handle, which both methods check.
 */
using System.Runtime.InteropServices;

namespace Herdline.Desktop.Input;

/// <summary>
/// Catches a left click whose press and release both fall between two frames, which the window
/// library (sampling the button once per frame) never shows. On X11 it listens to the raw button
/// events of its own connection to the display; elsewhere it sees nothing.
/// </summary>
internal sealed unsafe partial class QuickClicks : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int LeftButton = 1;

    /// <summary>
    /// Zero once disposed; XCloseDisplay must not run twice on the same handle.
    /// </summary>
    nint _display;
    /// <summary>
    /// The number the server gave the input extension at run time; TakeClick uses it to tell this
    /// extension's events from others.
    /// </summary>
    readonly int _opcode;
    /// <summary>
    /// Kept between calls: a press drained in one call and its release drained in a later one make
    /// a click in the later call.
    /// </summary>
    bool _pressed, _released;

    QuickClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the display, or null where there is no X11 display with raw input events.</summary>
    public static QuickClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The native libraries load at the first call into them, so a missing one shows up here as
        // an exception and not at program start.
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            // The version goes in as the one wanted (2.2) and comes back as the one the server
            // supports; a nonzero status means the extension cannot be used.
            if (!XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) || XIQueryVersion(display, &major, &minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            // The mask holds one bit per event type: 15 sets bit 7 of byte 1, and 16 sets bit 0 of
            // byte 2.
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are delivered on the root window only, so the game's own window would get
            // none.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; flushing makes the server start reporting now and not at some
            // later call.
            XFlush(display);
            return new QuickClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether a whole left click (press and release) happened since the last call. Call once per
    /// frame; the caller decides whether the window saw it already.
    /// </summary>
    public bool TakeClick()
    {
        if (_display == 0) return false;
        // Xlib's event union is 24 longs, which is 192 bytes where a long has 8; XNextEvent may
        // write that much.
        byte* ev = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so it runs only while XPending counts something,
        // and the frame never waits here.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (!XGetEventData(_display, cookie)) continue;
            // This data belongs to Xlib and is valid only until XFreeEventData below.
            var raw = (RawEvent*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                // A release counts only after a press, so letting go of a button held since before
                // the listener opened is no click.
                if (cookie->EvType == RawButtonPress) _pressed = true;
                else if (cookie->EvType == RawButtonRelease && _pressed) _released = true;
            }
            XFreeEventData(_display, cookie);
        }
        if (!_released) return false;
        // Several clicks drained in one call still give a single true.
        _pressed = _released = false;
        return true;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    /// <summary>
    /// Field order and sizes must match the C struct XIEventMask, since Xlib reads it through a
    /// pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Laid over the buffer XNextEvent fills, so it must match XGenericEventCookie field by field;
    /// nint and nuint stand for C pointers and longs.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public nint Data;
    }

    /// <summary>
    /// Matches the start of XIRawEvent up to the flags. The C struct goes on after them, so read it
    /// only through Xlib's pointer. Detail is the button number.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, Cookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, Cookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
