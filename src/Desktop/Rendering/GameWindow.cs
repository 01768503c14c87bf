using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>Opens the game's window: with multisampled edges unless a software rasteriser would draw them.</summary>
internal static class GameWindow
{
    /// <summary>Opens the window with the flags, adding multisampling to a shown window drawn by a GPU; false when no window opened.</summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags)
    {
        // A software rasteriser clears, stores and resolves every sample of a multisampled window even
        // with multisampling turned off: more than half again the processor time of a frame of 1000
        // runners. The window library cannot drop the request once made, so it is decided first.
        bool multisample = !flags.HasFlag(ConfigFlags.HiddenWindow) && !DisplayCheck.RendersInSoftware();
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        // Where the guess was wrong, at least the rasteriser draws one sample per pixel.
        GraphicsDriver.SpareSoftwareRasteriser();
        return true;
    }
}
