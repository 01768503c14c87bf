/*
 * Feeds the pause panel one pointer state per Update, as successive frames would, and checks the
 * choice each returns. A choice comes on release, and only if the press began on that same button
 * while the panel was open. Until then, and for any broken gesture, the answer is None.
 */
using System.Numerics;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Ui;
using static Herdline.Desktop.Ui.PausePanel;

namespace Desktop.Tests;

public class PausePanelTests
{
    /// <summary>
    /// ButtonCentre and Update must get the same size, or the pointer would miss the buttons.
    /// </summary>
    const float W = 540f, H = 960f;

    static PausePanel Open()
    {
        var panel = new PausePanel(new PanelPainter(new TextPainter(new FontBook(null, null))));
        panel.Open();
        return panel;
    }

    static Vector2 At(PauseChoice c) => ButtonCentre(c, W, H);

    [Theory]
    [InlineData("Resume")]
    [InlineData("Settings")]
    [InlineData("Restart")]
    [InlineData("Quit")]
    public void ReleasingOverThePressedButton_PicksIt(string name)
    {
        var choice = Enum.Parse<PauseChoice>(name);
        var panel = Open();
        // Press, hold and release are three frames: PressedNow is true in the first alone, and the
        // choice comes with the last.
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(choice), Down: true, PressedNow: true), W, H));
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(choice), Down: true, PressedNow: false), W, H));
        Assert.Equal(choice, panel.Update(new Pointer(At(choice), Down: false, PressedNow: false), W, H));
    }

    [Fact]
    public void SlidingOff_OrAPressThatBeganElsewhere_PicksNothing()
    {
        var panel = Open();
        // Pressed on Resume but released over Quit, so neither is picked.
        panel.Update(new Pointer(At(PauseChoice.Resume), true, true), W, H);
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(PauseChoice.Quit), false, false), W, H));

        // Held down since before the panel opened (the press was the game's), then released over a button.
        panel.Update(new Pointer(At(PauseChoice.Quit), true, false), W, H);
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(PauseChoice.Quit), false, false), W, H));

        // The press lands in the corner, off the buttons, and the release over Resume must not
        // count as a click.
        panel.Update(new Pointer(new Vector2(5f, 5f), true, true), W, H);
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(PauseChoice.Resume), false, false), W, H));
    }

    [Fact]
    public void AClosedPanel_TakesNoInput()
    {
        var panel = Open();
        panel.Close();
        // The same press and release would pick Quit on an open panel.
        panel.Update(new Pointer(At(PauseChoice.Quit), true, true), W, H);
        Assert.Equal(PauseChoice.None, panel.Update(new Pointer(At(PauseChoice.Quit), false, false), W, H));
    }
}
