namespace Herdline.Desktop;

/// <summary>Whether a window can be opened at all (opening one without a display crashes the process).</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        reason = "no display found (DISPLAY is not set)";
        return false;
    }
}
