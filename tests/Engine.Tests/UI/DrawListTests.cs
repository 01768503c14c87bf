/*
 * Checks what the UI hands over for drawing: the order, rectangles and tints of collected items,
 * the visible part of filled images, and the alpha of graphics. The shared fixture supplies the
 * host, scripted touches and the canvas helpers. The draw list test presses a button and steps a
 * frame before collecting, so that the pressed tint is in effect.
 */
using Engine.UI;

namespace Engine.Tests;

public class DrawListTests : UIFixture
{
    [Fact]
    public void Graphics_come_in_draw_order_with_their_rectangles_and_button_tints()
    {
        // Created first but given the higher sort order, so its badge must come last in the list.
        var top = MakeCanvas("top", sortOrder: 5);
        var bottom = MakeCanvas("bottom");
        var background = MakeRect(bottom, "background", new Vec2(1080, 1920)).SceneObject.AddComponent<Image>();
        var button = MakeButton(bottom, "play", new Vec2(400, 200));
        var label = MakeRect(button, "label", new Vec2(300, 100)).SceneObject.AddComponent<Text>();
        var hidden = MakeRect(bottom, "hidden", new Vec2(10, 10)).SceneObject.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        var badge = MakeRect(top, "badge", new Vec2(50, 50), new Vec2(300, 600)).SceneObject.AddComponent<Image>();
        button.GetComponent<Image>()!.color = new Color(1f, 0.5f, 0f);

        // Touches the middle of the 1080 by 1920 area, where the button is centred.
        Script.TouchDown(1, new Vec2(540, 960));
        Host.Step();
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);

        // Parents come before their children, and the inactive image is left out.
        Assert.Equal(new Graphic[] { background, button.GetComponent<Image>()!, label, badge }, items.Select(i => i.Graphic));
        var pressed = items[1];
        // Centred placement gives x = (1080 - 400) / 2 = 340 and y = (1920 - 200) / 2 = 860.
        Assert.Equal(new Rect(340, 860, 400, 200), pressed.Rect);
        // The pressed tint multiplies the image's own colour: 0.78 times (1, 0.5, 0). The label
        // below stays white, so the tint does not spread to children.
        Assert.Equal(new Color(0.78f, 0.39f, 0f), pressed.Color);
        Assert.Equal(Color.White, items[2].Color);
        Assert.Equal(1f, pressed.PixelsPerUnit);
        // Flipping measures y from the opposite edge, 1920 - (860 + 200) = 860; the value is
        // unchanged because the button is centred.
        Assert.Equal(new Rect(340, 1920 - 1060, 400, 200), pressed.Rect.FlipY(1920));
    }

    /// <summary>
    /// A quarter of the 100 by 50 rectangle is 25 wide or 12.5 high. Right and Top move the start
    /// to 100 - 25 = 75 and 50 - 12.5 = 37.5, with y counted from the bottom.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0f, 0f, 100f, 12.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0f, 37.5f, 100f, 12.5f)]
    public void A_filled_image_shows_its_filled_part_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        (image.type, image.fillMethod, image.fillOrigin, image.FillAmount) = (ImageType.Filled, method, origin, 0.25f);
        Assert.Equal(new Rect(x, y, w, h), image.VisibleRect(new Rect(0, 0, 100, 50)));
        // A simple image ignores the fill amount, which is still 0.25 here.
        image.type = ImageType.Simple;
        Assert.Equal(new Rect(0, 0, 100, 50), image.VisibleRect(new Rect(0, 0, 100, 50)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    public void Fill_amounts_stay_within_zero_and_one(float set, float expected)
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
        // Written through the other member this time; reading FillAmount must give a value limited
        // to the range on this route too.
        image.fillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Alpha_is_the_colour_alpha()
    {
        var text = new SceneObject("t").AddComponent<Text>();
        text.color = new Color(0.2f, 0.4f, 0.6f);
        ((Engine.Animation.IAlphaTarget)text).Alpha = 0.25f;
        // Setting Alpha replaces the fourth component and leaves red, green and blue as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), text.color);
    }
}
