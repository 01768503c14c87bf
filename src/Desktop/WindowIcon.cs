using Raylib_cs;

namespace Herdline.Desktop;

/// <summary>
/// The game's icon, carried inside the program (the same picture the Windows executable shows),
/// set on the window once it is open. A missing picture leaves the system's default icon.
/// </summary>
internal static class WindowIcon
{
    public const string ResourceName = "herdline.png";

    /// <summary>The icon's PNG file, or none if the program was built without it.</summary>
    public static byte[]? Png()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static void Apply()
    {
        if (Png() is not { } png) return;
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
