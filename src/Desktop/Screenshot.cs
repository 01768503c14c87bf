using Raylib_cs;

namespace Herdline.Desktop;

/// <summary>
/// Frames for a screenshot are drawn off screen at a multiple of the asked size and scaled down
/// when saved, which smooths the edges where the window itself has no antialiasing.
/// </summary>
internal sealed class Screenshot : IDisposable
{
    const int MaxTextureSide = 8192;

    readonly RenderTexture2D _target;

    public int Width { get; }
    public int Height { get; }
    public int Factor { get; }
    public RenderTexture2D Target => _target;

    public Screenshot(int width, int height)
    {
        Width = width;
        Height = height;
        Factor = Math.Max(width, height) * 2 <= MaxTextureSide ? 2 : 1;
        _target = Raylib.LoadRenderTexture(width * Factor, height * Factor);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Writes what was drawn into <see cref="Target"/> as an opaque PNG of the asked size.</summary>
    public bool Save(string path, TextWriter stderr)
    {
        string full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"herdline: cannot write screenshot '{path}': {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // Blending leaves the alpha of see-through things in the texture; the picture itself is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        if (Factor > 1) Raylib.ImageResize(ref image, Width, Height);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) stderr.WriteLine($"herdline: cannot write screenshot '{path}'");
        return ok;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
