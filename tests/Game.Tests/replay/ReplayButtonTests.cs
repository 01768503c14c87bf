/*
 * Loads the game scene, listens to the three button events of the UI and records their order in
 * one list. Each panel is shown alone, its replay button is tapped and then Enter is pressed, so
 * the list must hold two entries per panel: replay, then next on the win panel or restart on the
 * lose panel.
 */
using Engine.Input;
using Vesk.UI;

namespace Game.Tests.Replay;

/// <summary>The win and lose panels' replay button, and the main button Enter presses on each panel.</summary>
public class ReplayButtonTests
{
    [Fact]
    public void The_replay_buttons_ask_for_a_replay_and_Enter_presses_each_panels_main_button()
    {
        using var scene = new GameScene();
        scene.Load();
        var ui = GameScene.UI;
        var taps = new List<string>();
        ui.replayButtonClicked.AddListener(() => taps.Add("replay"));
        ui.nextLevelButtonClicked.AddListener(() => taps.Add("next"));
        ui.restartButtonClicked.AddListener(() => taps.Add("restart"));
        scene.Wait(1.2f);

        foreach (var kind in new[] { UIElementType.WinPanel, UIElementType.LosePanel })
        {
            // Hiding the rest first leaves one panel to answer Enter.
            ui.HideAll();
            ui.Show(kind);
            var replay = kind == UIElementType.WinPanel ? scene.Active<WinPanel>(kind).replayButton : scene.Active<LosePanel>(kind).replayButton;
            scene.Tap(replay!);
            scene.Finger.TapKey(Key.Enter);
            scene.Game.Step(2);
        }
        Assert.Equal(["replay", "next", "replay", "restart"], taps);
    }
}
