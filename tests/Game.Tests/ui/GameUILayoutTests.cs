/*
 * Loads the game scene and measures its UI in screen pixels. One test lays out each element at six
 * window sizes and checks screen bounds, label sizes and overlaps; the others tap buttons and
 * listen to the UI's events to learn which button took the tap. Screen size is static, so the
 * layout test sets it before it creates the scene, and Dispose puts the earlier size back.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Game.Tests;

/// <summary>The game's UI as laid out on phone-like and resized windows.</summary>
public class GameUILayoutTests : IDisposable
{
    readonly int _width = Screen.Width, _height = Screen.Height;

    public void Dispose() => (Screen.Width, Screen.Height) = (_width, _height);

    // Rough advance of a glyph in em for the UI font; enough to catch a label that cannot fit.
    static float EstimatedWidth(Text t) => t.text.Length * t.fontSize * (t.bold ? 0.62f : 0.55f);

    static IEnumerable<UIElement> Elements(VeskUI ui) =>
        new UIElement[] { ui.FadeImage! }.Concat(ui.MainMenus).Concat(ui.WinPanels).Concat(ui.LosePanels).Concat(ui.LevelEndPanels)
            .Concat(ui.ProgressBars).Concat(ui.CoinCounters).Concat(ui.Feedbacks).Concat(ui.Tutorials);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    [InlineData(400, 960)]
    [InlineData(768, 1024)]
    [InlineData(960, 540)]
    public void Every_element_fits_the_screen_with_its_parts_apart_and_its_labels_readable(int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        using var scene = new GameScene();
        scene.Load();
        var ui = GameScene.UI;
        // Font sizes are in canvas units but ScreenRect is in pixels, so text estimates are
        // multiplied by this. Ten plain letters at size 40 make 10 * 40 * 0.55 = 220 units, or 110
        // pixels at a scale of 0.5.
        float scale = ui.GetComponent<Canvas>()!.ScaleFactor;
        // Collected rather than asserted one by one, so a single run lists all the problems at a
        // window size.
        var problems = new List<string>();

        // The restart button belongs to the game manager and is not among the UI's elements, so it
        // is added by hand.
        var objects = Elements(ui).Select(e => e.UIObject!).Append(GameScene.Manager.restartButton!.SceneObject);
        foreach (var o in objects)
        {
            // Elements are shown one at a time, since variants of the same kind may share the same
            // place on the screen.
            ui.HideAll();
            o.SetActive(true);
            foreach (var g in o.GetComponentsInChildren<Graphic>())
            {
                var r = g.ScreenRect;
                // Half a pixel of slack on each side allows for rounding in the layout.
                if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                    problems.Add($"{g.SceneObject.Path} at {r} leaves the {width}x{height} screen");
                if (g is Text t && t.text.Length > 0)
                {
                    if (EstimatedWidth(t) * scale > r.Width + 1f) problems.Add($"{t.SceneObject.Path}: '{t.text}' is too wide for {r.Width:0} px");
                    if (t.fontSize * scale > r.Height + 1f) problems.Add($"{t.SceneObject.Path}: '{t.text}' is too tall for {r.Height:0} px");
                }
            }
            // Where an element has a child named Card, the parts to compare are the card's
            // children, not the card and its surroundings.
            var content = o.Find("Card") ?? o;
            // A child that covers the whole content acts as a background and would overlap each of
            // its siblings, so it is left out.
            var parts = content.Children.Where(c => c.ActiveSelf && c.GetComponent<RectTransform>() is not null)
                .Select(c => (c.Name, Rect: c.GetComponent<RectTransform>()!.ScreenRect))
                .Where(p => !Covers(p.Rect, content.GetComponent<RectTransform>()!.ScreenRect))
                .ToList();
            // Only the first main menu, cards and level-end screens must keep their parts apart;
            // other elements get just the bounds and label checks. Starting j at i + 1 compares
            // each pair once.
            if (o == ui.MainMenus[0].UIObject || content.Name == "Card" || o.Name.StartsWith("Level End"))
                for (int i = 0; i < parts.Count; i++)
                    for (int j = i + 1; j < parts.Count; j++)
                        if (Overlap(parts[i].Rect, parts[j].Rect))
                            problems.Add($"{o.Name}: {parts[i].Name} overlaps {parts[j].Name}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// An outer edge may fall short by up to half a pixel and still count as covering, so a rounded
    /// background is recognised.
    /// </summary>
    static bool Covers(Rect outer, Rect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMax >= inner.YMax - 0.5f;

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes. Spans of 0-100 and 100-200 only
    /// touch and do not count; 0-100 and 99-200 do.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Fact]
    public void Buttons_of_the_shown_panels_take_a_tap_at_their_centre()
    {
        using var scene = new GameScene();
        scene.Load();
        var ui = GameScene.UI;
        var taps = new List<string>();
        ui.nextLevelButtonClicked.AddListener(() => taps.Add("next"));
        ui.restartButtonClicked.AddListener(() => taps.Add("restart"));
        ui.skipLevelButtonClicked.AddListener(() => taps.Add("skip"));
        ui.levelEndUtilityButtonDown.AddListener(() => taps.Add("hold"));
        scene.Wait(1.2f);

        // Each button is looked up by a function that runs after Show, because the active panel
        // can be found only once it is shown. The utility button reports through its down event,
        // so "hold" is recorded on the press.
        foreach (var (kind, button) in new (UIElementType, Func<Button>)[]
        {
            (UIElementType.WinPanel, () => scene.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!),
            (UIElementType.LosePanel, () => scene.Active<LosePanel>(UIElementType.LosePanel).restartButton!),
            (UIElementType.LosePanel, () => scene.Active<LosePanel>(UIElementType.LosePanel).skipLvlButton!),
            (UIElementType.LevelEndPanel, () => scene.Active<LevelEndPanel>(UIElementType.LevelEndPanel).FinishUtilityButton!),
        })
        {
            ui.HideAll();
            ui.Show(kind);
            scene.Tap(button());
        }
        Assert.Equal(["next", "restart", "skip", "hold"], taps);
    }

    [Fact]
    public void The_main_menu_s_settings_button_asks_for_the_settings_and_does_not_start_the_level()
    {
        using var scene = new GameScene();
        scene.Load();
        var ui = GameScene.UI;
        var taps = new List<string>();
        ui.settingsButtonClicked.AddListener(() => taps.Add("settings"));
        ui.startButtonClicked.AddListener(() => taps.Add("start"));
        scene.Wait(1.2f);

        // Each menu variant must have the button, though only the active one is tapped below.
        Assert.All(ui.MainMenus, m => Assert.True(m.settingsButton.Alive(), $"main menu {m.MainMenuType} has no settings button"));
        var menu = scene.Active<MainMenu>(UIElementType.MainMenu);
        // Clear of the other buttons on the menu's screen (all but the start button, which is the whole screen).
        var settings = menu.settingsButton!.TargetGraphic!.ScreenRect;
        var others = ui.GetComponentsInChildren<Button>().Where(b => b.IsInteractable && b != menu.settingsButton && b != menu.startButton);
        Assert.All(others, b => Assert.False(Overlap(settings, b.TargetGraphic!.ScreenRect), $"the settings button overlaps {b.SceneObject.Path}"));

        scene.Tap(menu.settingsButton);
        // The start button lies under the same point, so the exact list shows that the settings
        // button alone took the tap.
        Assert.Equal(["settings"], taps);
    }
}
