using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>What a window manager does to a window, for a private X server that has none.</summary>
static class XWindow
{
    const int IconicState = 3;
    const int PropModeReplace = 0;

    /// <summary>
    /// Marks the window iconic and unmaps it, as a manager does on minimising: the window library
    /// learns of it from the window's state property.
    /// </summary>
    public static void Minimise(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            ulong state = XInternAtom(d, "WM_STATE", false);
            nint[] value = [IconicState, 0];
            XChangeProperty(d, window, state, state, 32, PropModeReplace, value, value.Length);
            XUnmapWindow(d, window);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    // Format-32 data is an array of C longs.
    [DllImport("libX11.so.6")] static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, nint[] data, int elements);
    [DllImport("libX11.so.6")] static extern int XUnmapWindow(IntPtr display, ulong window);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
}
