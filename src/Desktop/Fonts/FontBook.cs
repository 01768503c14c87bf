using Raylib_cs;

namespace Herdline.Desktop.Fonts;

/// <summary>
/// The game's sans face (DejaVu Sans, regular and bold) found among the installed fonts at start,
/// with glyph atlases made at the sizes text is drawn at (a scaled-up atlas blurs). Without the
/// font, text falls back to the built-in one, and the log says so once.
/// </summary>
internal sealed class FontBook : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    const int MaxAtlases = 24;

    static readonly string[] Folders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
    ];

    // Printable ASCII, Latin-1 (with the multiplication sign of gate factors) and common punctuation.
    static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2192,
    ];

    readonly string? _regular;
    readonly string? _bold;
    readonly Dictionary<(bool Bold, int Size), Font> _atlases = new();
    readonly LinkedList<(bool, int)> _recent = new();

    public FontBook() : this(Find(RegularFile), Find(BoldFile)) { }

    public FontBook(string? regularPath, string? boldPath)
    {
        _regular = regularPath;
        _bold = boldPath ?? regularPath;
        if (_regular is null && _bold is null)
            Engine.Log.Info($"Font {RegularFile} was not found (install fonts-dejavu-core); text uses the built-in font.");
    }

    /// <summary>True when no sans face was found and text uses the built-in font.</summary>
    public bool UsesBuiltIn => _regular is null && _bold is null;

    /// <summary>Space between letters for a font at a size: the built-in font needs some, outline fonts none.</summary>
    public float Spacing(float pixels) => UsesBuiltIn ? MathF.Max(1f, pixels / 10f) : 0f;

    /// <summary>A face whose atlas was made at (or just above) this pixel size.</summary>
    public Font Get(bool bold, float pixels)
    {
        string? path = bold ? _bold : _regular ?? _bold;
        if (path is null) return Raylib.GetFontDefault();
        int size = AtlasSize(pixels);
        var key = (bold, size);
        if (_atlases.TryGetValue(key, out var font))
        {
            // Moves its node rather than adding a new one: text is drawn every frame.
            var node = _recent.Find(key);
            if (node is null) _recent.AddFirst(key);
            else if (node != _recent.First)
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
            }
            return font;
        }
        font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font)) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[key] = font;
        _recent.AddFirst(key);
        return font;
    }

    /// <summary>Lets go of the atlases used least recently; call after a frame is drawn, never during one.</summary>
    public void Trim()
    {
        while (_recent.Count > MaxAtlases)
        {
            var oldest = _recent.Last!.Value;
            _recent.RemoveLast();
            Raylib.UnloadFont(_atlases[oldest]);
            _atlases.Remove(oldest);
        }
    }

    /// <summary>The atlas size for a drawn size: close steps when small, coarser ones when large, so animated sizes share atlases.</summary>
    public static int AtlasSize(float pixels)
    {
        float p = Math.Clamp(pixels, 6f, 256f);
        int step = p <= 24f ? 2 : p <= 64f ? 4 : p <= 128f ? 8 : 16;
        return (int)MathF.Ceiling(p / step) * step;
    }

    /// <summary>The first file of this name under the usual font folders (DejaVu folders first).</summary>
    public static string? Find(string fileName)
    {
        foreach (var folder in Folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var hits = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories)
                    .OrderBy(p => p.Contains("dejavu", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
                    .ThenBy(p => p, StringComparer.Ordinal);
                if (hits.FirstOrDefault() is string found) return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var font in _atlases.Values) Raylib.UnloadFont(font);
        _atlases.Clear();
        _recent.Clear();
    }
}
