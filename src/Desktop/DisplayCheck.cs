using System.Runtime.InteropServices;

namespace Herdline.Desktop;

/// <summary>
/// Whether a window can be opened at all: opening one without a display, or with a display that
/// has no server behind it, crashes the process inside the window library. So the display is
/// opened (and closed) here first.
/// </summary>
public static partial class DisplayCheck
{
    const string X11 = "libX11.so.6";

    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display found (DISPLAY is not set)";
            return false;
        }
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
            {
                reason = $"cannot open the display {display} (no X server answers there, or it refuses this program)";
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"cannot open the display {display} ({X11} is not installed)";
            return false;
        }
    }

    /// <summary>
    /// Whether OpenGL on this display will be drawn by a software rasteriser, known before any window
    /// opens: an X server with no direct-rendering extension (DRI2, DRI3, or the NVIDIA driver's own)
    /// leaves the drawing to the processor, as a virtual frame buffer does.
    /// </summary>
    public static bool RendersInSoftware() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" || RendersInSoftware(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The same for the named X display; false where there is none.</summary>
    public static bool RendersInSoftware(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (string.IsNullOrEmpty(display)) return false;
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            try { return !(Has(connection, "DRI3") || Has(connection, "DRI2") || Has(connection, "NV-GLX")); }
            finally { XCloseDisplay(connection); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static bool Has(nint connection, string extension) => XQueryExtension(connection, extension, out _, out _, out _) != 0;

    [LibraryImport(X11, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
