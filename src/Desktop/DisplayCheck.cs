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

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
