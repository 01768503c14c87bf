/*
 * Checks where UI rectangles land in screen pixels, given anchors, pivots, canvas scaling, nesting
 * and positions written by code. The inherited fixture sets the screen size and makes canvases and
 * rectangles; tests then step the host and read the rectangle back. Pixels count from the bottom
 * left with Y upwards, and the expected numbers rest on a reference resolution of 1080 by 1920. At
 * that size one canvas unit is one pixel, and at 540 by 960 it is half a pixel.
 */
using Engine.UI;

namespace Engine.Tests;

public class LayoutTests : UIFixture
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, SizeDelta is added to the span between
    /// them, and AnchoredPosition leads from the anchors to the pivot.
    /// </summary>
    public record Placement(Vec2 AnchorMin, Vec2 AnchorMax, Vec2 Pivot, Vec2 SizeDelta, Vec2 AnchoredPosition);

    /// <summary>
    /// At 1080 by 1920 the pivot, its top right corner, lies at (1060, 1890); taking off 200 by 100
    /// gives the corner (860, 1790).
    /// </summary>
    static readonly Placement TopRightBadge = new(new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -30));
    /// <summary>
    /// The anchors span the full width, so SizeDelta's -100 makes it 100 narrower than the screen:
    /// 980 at a width of 1080, with 50 left free on either side.
    /// </summary>
    static readonly Placement BottomBar = new(new(0, 0), new(1, 0), new(0.5f, 0), new(-100, 80), new(0, 40));

    /// <summary>
    /// At 540 by 960 all numbers halve. At 1920 by 1080 the scale is 1 again, so sizes and margins
    /// stay and just the anchored edges move, as in 1920 - 20 - 200 = 1700.
    /// </summary>
    public static TheoryData<string, int, int, Rect> Cases => new()
    {
        { nameof(TopRightBadge), 1080, 1920, new Rect(860, 1790, 200, 100) },
        { nameof(TopRightBadge), 540, 960, new Rect(430, 895, 100, 50) },
        { nameof(TopRightBadge), 1920, 1080, new Rect(1700, 950, 200, 100) },
        { nameof(BottomBar), 1080, 1920, new Rect(50, 40, 980, 80) },
        { nameof(BottomBar), 540, 960, new Rect(25, 20, 490, 40) },
        { nameof(BottomBar), 1920, 1080, new Rect(50, 40, 1820, 80) },
    };

    static void Near(Rect expected, Rect actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rectangle_at_any_screen_size(string placement, int width, int height, Rect expected)
    {
        SetScreen(width, height);
        var p = placement == nameof(TopRightBadge) ? TopRightBadge : BottomBar;
        var rt = new SceneObject("element", MakeCanvas().SceneObject).AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition) = (p.AnchorMin, p.AnchorMax, p.Pivot, p.SizeDelta, p.AnchoredPosition);
        // Read once before any step and again after one: the rectangle must be right as soon as
        // the fields are set, and the frame's own layout must not shift it.
        Near(expected, rt.ScreenRect);
        Host.Step();
        Near(expected, rt.ScreenRect);
        var pivotPixel = new Vec2(expected.X + p.Pivot.X * expected.Width, expected.Y + p.Pivot.Y * expected.Height);
        Assert.True(Vec2.Distance(pivotPixel, rt.ScreenPosition) < 0.01f);
    }

    /// <summary>
    /// FitInside takes the smaller of the two ratios of screen to reference. For 1920 by 1080 these
    /// are 1.78 and 0.5625, giving 0.5625; for 1080 by 2400 they are 1 and 1.25, giving 1.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1080, 1920, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1920, 1080, 1f)]
    [InlineData(CanvasScaleMode.FitInside, 1080, 1920, 1f)]
    [InlineData(CanvasScaleMode.FitInside, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.FitInside, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.FitInside, 1080, 2400, 1f)]
    public void A_canvas_scales_its_reference_resolution_to_the_screen_by_its_mode(CanvasScaleMode mode, int width, int height, float scale)
    {
        SetScreen(width, height);
        var canvas = MakeCanvas();
        canvas.scaleMode = mode;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // These two checks bite for FitInside alone, where the whole reference area must fit: 1080
        // pixels of height at 0.5625 are exactly 1920 units.
        Assert.True(canvas.Size.X >= canvas.referenceResolution.X - 0.01f || mode != CanvasScaleMode.FitInside);
        Assert.True(canvas.Size.Y >= canvas.referenceResolution.Y - 0.01f || mode != CanvasScaleMode.FitInside);
    }

    [Theory]
    [InlineData(1080, 1920, 490, 1100, 100, 50)]
    [InlineData(540, 960, 245, 550, 50, 25)]
    public void A_child_is_placed_inside_its_parent_rectangle(int width, int height, float x, float y, float w, float h)
    {
        SetScreen(width, height);
        var panel = MakeRect(MakeCanvas(), "panel", new Vec2(600, 400), new Vec2(-300, -200));
        // With its pivot at the bottom left, the panel starts at (540 - 300, 960 - 200) = (240,
        // 760) and its top edge is at 1160. The child hangs from the middle of that edge, 10
        // lower, so it covers X 490 to 590 and Y 1100 to 1150.
        panel.pivot = Vec2.Zero;
        var child = MakeRect(panel, "title", new Vec2(100, 50), new Vec2(0, -10));
        child.anchorMin = child.anchorMax = child.pivot = new Vec2(0.5f, 1f);
        Host.Step();
        Near(new Rect(x, y, w, h), child.ScreenRect);
    }

    [Fact]
    public void Moving_a_UI_object_in_pixels_moves_its_rectangle_and_anchors_follow_the_screen()
    {
        var icon = MakeRect(MakeCanvas(), "icon", new Vec2(100, 100));
        Host.Step();
        Assert.Equal(new Vec3(540, 960, 0), icon.SceneObject.Position);

        icon.SceneObject.Position = new Vec3(100, 200, 5);
        Host.Step();
        Near(new Rect(50, 150, 100, 100), icon.ScreenRect);
        // The written pixel position has been turned back into an offset from the centre anchor:
        // 100 - 540 and 200 - 960.
        Assert.Equal(new Vec2(-440, -760), icon.anchoredPosition);

        // On the half-size screen the kept offset is scaled too: 270 - 220 = 50 and 480 - 380 =
        // 100 for the centre, while Z stays at 5 unscaled.
        SetScreen(540, 960);
        Host.Step();
        Near(new Rect(25, 75, 50, 50), icon.ScreenRect);
        Assert.Equal(5f, icon.SceneObject.Position.Z, 3);
    }

    [Fact]
    public void A_copy_placed_in_pixels_under_the_canvas_stays_where_code_put_it()
    {
        var panel = MakeRect(MakeCanvas(), "panel", new Vec2(600, 600), new Vec2(100, 0));
        var template = SceneObject.CreateDetached("icon");
        template.AddComponent<RectTransform>().anchoredPosition = new Vec2(-50, 70);
        template.AddComponent<Image>();
        Host.Step();

        var icon = SceneObject.Instantiate(template);
        icon.SetParent(panel.SceneObject, worldPositionStays: false);
        // Written after SetParent, this pixel position must win over the anchoredPosition of (-50,
        // 70) that the copy brought along from its template.
        icon.Position = new Vec3(100, 200, 10);
        var rt = icon.GetComponent<RectTransform>()!;
        Host.Step();
        Assert.Equal(new Vec2(100, 200), rt.ScreenPosition);
        Near(new Rect(50, 150, 100, 100), rt.ScreenRect);

        // Made in code, the fields place it.
        var made = MakeRect(panel, "made", new Vec2(10, 10), new Vec2(-50, 70));
        Host.Step();
        // The panel's centre is at (640, 960), and the offset of (-50, 70) from there gives (590,
        // 1030).
        Assert.Equal(new Vec2(590, 1030), made.ScreenPosition);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_a_plain_object_passes_its_rectangle_on()
    {
        var canvas = MakeCanvas();
        var group = MakeRect(canvas, "group", new Vec2(400, 400));
        group.SceneObject.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        // This object has no RectTransform, so the filler below it must stretch to the group's
        // rectangle, passed through unchanged.
        var plain = new SceneObject("plain", group.SceneObject);
        var filler = new SceneObject("filler", plain).AddComponent<RectTransform>();
        filler.StretchToParent();
        Host.Step();
        // Halved about its centre pivot at (540, 960), the 400 square becomes 200 wide and starts
        // at (440, 860).
        Near(new Rect(440, 860, 200, 200), group.ScreenRect);
        Near(new Rect(440, 860, 200, 200), filler.ScreenRect);
    }
}
