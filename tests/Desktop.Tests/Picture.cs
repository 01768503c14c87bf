using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The pixels of a PNG, decoded on the CPU (no window needed).</summary>
public sealed unsafe class Picture
{
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Span<Color>(colors, image.Width * image.Height).ToArray();
        Raylib.UnloadImageColors(colors);
        var picture = new Picture(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>How many pixels match, and the mean of their x (pixels from the left).</summary>
    public (int Count, float MeanX) Find(Func<Color, bool> match)
    {
        long sum = 0;
        int count = 0;
        for (int i = 0; i < Pixels.Length; i++)
        {
            if (!match(Pixels[i])) continue;
            count++;
            sum += i % Width;
        }
        return (count, count == 0 ? float.NaN : sum / (float)count);
    }

    /// <summary>Share of pixels that differ clearly from the most common colour: 0 for a blank picture.</summary>
    public float Busy()
    {
        var counts = new Dictionary<int, int>();
        foreach (var c in Pixels)
        {
            int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return 1f - counts.Values.Max() / (float)Pixels.Length;
    }

    public int DistinctColours() => Pixels.Select(c => (c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3).Distinct().Count();
}
