using System.Numerics;
using Engine.Rendering;
using Herdline.Desktop.Fonts;
using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// Labels that belong to the scene (a gate's sign): their letters are drawn from the font's atlas
/// as cards facing the camera inside the 3D pass, so nearer things hide them and fog fades them
/// like the gate they stand on. Any text the font holds serves.
/// </summary>
internal sealed unsafe class SceneLabels : IDisposable
{
    // The atlas letters are taken from: sharp enough for a sign filling a good part of the screen.
    const float AtlasPixels = 96f;

    readonly FontBook _fonts;
    readonly ShaderProgram _shader;

    public SceneLabels(FontBook fonts)
    {
        _fonts = fonts;
        _shader = new ShaderProgram("label", ShaderSources.LabelVertex, ShaderSources.LabelFragment, instanced: false);
    }

    /// <summary>Draws the scene's labels; call inside the 3D pass, after the opaque surfaces.</summary>
    public void Draw(IReadOnlyList<WorldLabel> labels, Engine.Rendering.Camera camera, Vector3 eye, Vector3 fogColor, Vector2 fog)
    {
        bool any = false;
        Vector3 right = RenderSpace.Direction(camera.SceneObject.Right), up = RenderSpace.Direction(camera.SceneObject.Up);
        var font = _fonts.Get(bold: true, AtlasPixels);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.inScene || !label.IsDrawn) continue;
            if (!any)
            {
                _shader.Set("viewPosition", eye);
                _shader.Set("fogColor", fogColor);
                _shader.Set("fogRange", fog);
                Raylib.BeginShaderMode(_shader.Shader);
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            Vector3 at = RenderSpace.Point(label.WorldPosition);
            // The outline a little behind the letters, so the letters win where they overlap.
            Vector3 back = Vector3.Normalize(eye - at) * -0.02f;
            float o = label.size * 0.06f;
            var outline = Colors.ToRaylib(label.outlineColor);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) DrawText(font, label.text, at + back + right * (dx * o) + up * (dy * o), right, up, label.size, outline);
            DrawText(font, label.text, at, right, up, label.size, Colors.ToRaylib(label.color));
        }
        if (!any) return;
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    // One quad per letter, the line centred on the point, letters as high as the label's size.
    void DrawText(Font font, string text, Vector3 centre, Vector3 right, Vector3 up, float height, Color color)
    {
        float scale = height / font.BaseSize;
        float spacing = _fonts.Spacing(font.BaseSize);
        Vector2 extent = Raylib.MeasureTextEx(font, text, font.BaseSize, spacing) * scale;
        Vector3 origin = centre - right * (extent.X * 0.5f) + up * (extent.Y * 0.5f);
        float width = font.Texture.Width, tall = font.Texture.Height;
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            float pad = font.GlyphPadding;
            Vector3 topLeft = origin + right * (x + (glyph.OffsetX - pad) * scale) - up * ((glyph.OffsetY - pad) * scale);
            Vector3 across = right * ((rec.Width + 2f * pad) * scale), down = up * ((rec.Height + 2f * pad) * scale);
            float u0 = (rec.X - pad) / width, v0 = (rec.Y - pad) / tall, u1 = (rec.X + rec.Width + pad) / width, v1 = (rec.Y + rec.Height + pad) / tall;
            Vertex(topLeft, u0, v0);
            Vertex(topLeft - down, u0, v1);
            Vertex(topLeft - down + across, u1, v1);
            Vertex(topLeft + across, u1, v0);
            x += ((glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _shader.Dispose();
}
