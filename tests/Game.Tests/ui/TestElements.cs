/*
 * Builds ready-made UI elements and animators in code for the tests. Each constructor fills the
 * protected fields of its base class and, where the element works on buttons, texts or images,
 * creates them on the given object or on new children of it. None of them calls Initialize, Show
 * or Hide, so the test decides when those happen.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Vesk.UI;

namespace Game.Tests;

// Elements keep their variant and object protected, as scene data sets them; these stand in for scene data.

public sealed class TestMenu : MainMenu
{
    public TestMenu(MainMenuType type, SceneObject o)
    {
        mainMenuType = type;
        uIObject = o;
        startButton = o.AddComponent<Button>();
    }
}

public sealed class TestWinPanel : WinPanel
{
    /// <summary>
    /// The button sits on the panel object itself, while the two texts get a child each so that
    /// they can be read apart.
    /// </summary>
    public TestWinPanel(WinPanelType type, SceneObject o)
    {
        winPanelType = type;
        uIObject = o;
        nextLevelButton = o.AddComponent<Button>();
        claimValueText = new SceneObject("claim", o).AddComponent<Text>();
        totalValueText = new SceneObject("total", o).AddComponent<Text>();
    }
}

public sealed class TestLosePanel : LosePanel
{
    public TestLosePanel(SceneObject o)
    {
        uIObject = o;
        restartButton = new SceneObject("restart", o).AddComponent<Button>();
        skipLvlButton = new SceneObject("skip", o).AddComponent<Button>();
    }
}

public sealed class TestLevelEndPanel : LevelEndPanel
{
    /// <summary>
    /// Without the button finishUtilityButton is left as the base class has it, which gives a panel
    /// that has only a fill bar.
    /// </summary>
    public TestLevelEndPanel(LevelEndPanelType type, SceneObject o, bool withButton = true)
    {
        levelEndPanelType = type;
        uIObject = o;
        if (withButton) finishUtilityButton = new SceneObject("utility", o).AddComponent<ButtonWithEvents>();
        fillBar = new SceneObject("fill", o).AddComponent<Image>();
        // Starts away from zero so that a reset to an empty bar can be seen.
        fillBar.fillAmount = 0.7f;
    }
}

public sealed class TestProgressBar : ProgressBar
{
    public TestProgressBar(ProgressBarType type, SceneObject o)
    {
        progressBarType = type;
        uIObject = o;
        fillBar = new SceneObject("fill", o).AddComponent<Image>();
        currentLvlText = new SceneObject("current", o).AddComponent<Text>();
        nextLvlText = new SceneObject("next", o).AddComponent<Text>();
    }
}

public sealed class TestCoinCounter : CoinCounter
{
    /// <summary>
    /// With no animator given the counter has none, so its amount and text can be tested alone.
    /// </summary>
    public TestCoinCounter(CoinCounterType type, SceneObject o, Animator? animator = null)
    {
        coinCounterType = type;
        uIObject = o;
        coinAmountText = new SceneObject("amount", o).AddComponent<Text>();
        this.animator = animator;
    }
}

public sealed class TestFeedback : Feedback
{
    public TestFeedback(FeedbackType type, SceneObject o)
    {
        feedbackType = type;
        uIObject = o;
    }
}

public sealed class TestTutorial : Tutorial
{
    public TestTutorial(TutorialType type, SceneObject o)
    {
        tutorialType = type;
        uIObject = o;
    }
}

public sealed class TestFade : FadeImage
{
    public TestFade(SceneObject o)
    {
        uIObject = o;
        image = o.AddComponent<Image>();
        // Three different colour values make a fade that writes to anything but the alpha show up;
        // the alpha starts at 0, fully transparent.
        image.color = new Color(0.1f, 0.2f, 0.3f, 0f);
    }
}

public static class TestAnimators
{
    /// <summary>An animator on the object whose controller has the given triggers and states.</summary>
    public static Animator Make(SceneObject o, string[] triggers, params string[] states)
    {
        var controller = new AnimatorController();
        // Only the listed triggers exist on the controller, so a test can leave one out to see how
        // an element copes without it.
        foreach (var t in triggers) controller.AddTrigger(t);
        foreach (var s in states) controller.AddState(s, length: 0.5f);
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }
}
