using Engine.UI;
using Herdline.Desktop.Fonts;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Herdline.Desktop.Ui;

/// <summary>
/// Draws the engine's UI canvases over the scene: images by shape (filled ones cut to their filled
/// part), texts in the game's sans face, and pressed buttons a little smaller, with what they hold.
/// </summary>
internal sealed class CanvasPainter(TextPainter text)
{
    public const float PressedScale = 0.95f;

    readonly List<UIDrawItem> _items = new();

    public int LastItemCount => _items.Count;

    /// <summary>Draws every canvas of the running scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        UIDrawList.Collect(_items);
        float height = Engine.Screen.Height;
        foreach (var item in _items)
        {
            var press = PressedButton(item.Graphic);
            var rect = Squeeze(item.Rect, press).FlipY(height);
            switch (item.Graphic)
            {
                case Image image:
                    var visible = Squeeze(item.VisibleRect, press).FlipY(height);
                    bool cut = image.type == ImageType.Filled && visible != rect;
                    if (cut)
                    {
                        if (visible.Width < 0.5f || visible.Height < 0.5f) break;
                        Raylib.BeginScissorMode((int)MathF.Floor(visible.X), (int)MathF.Floor(visible.Y), (int)MathF.Ceiling(visible.Width), (int)MathF.Ceiling(visible.Height));
                    }
                    ShapePainter.Draw(image.shape, ToRectangle(rect), image.cornerRadius, item.Color);
                    if (cut) Raylib.EndScissorMode();
                    break;
                case Engine.UI.Text t:
                    float pixels = t.fontSize * item.PixelsPerUnit * (press is null ? 1f : PressedScale);
                    text.Draw(t.text, ToRectangle(rect), t.alignment, pixels, t.bold, Colors.ToRaylib(item.Color));
                    break;
            }
        }
    }

    /// <summary>The pressed button this graphic belongs to (on its object or above it), with its rectangle.</summary>
    static Rect? PressedButton(Graphic g)
    {
        for (var o = g.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { IsPressed: true } b) return b.GetComponent<Graphic>()?.ScreenRect ?? g.ScreenRect;
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static Rect Squeeze(Rect r, Rect? around)
    {
        if (around is not Rect b) return r;
        var c = b.Center;
        return new Rect(c.X + (r.X - c.X) * PressedScale, c.Y + (r.Y - c.Y) * PressedScale, r.Width * PressedScale, r.Height * PressedScale);
    }

    static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
