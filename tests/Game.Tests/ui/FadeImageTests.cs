/*
 * Checks how a fade overlay changes its alpha over game time and when it calls back. The
 * constructor initialises and hides a TestFade, so each test starts from a hidden overlay, starts
 * a fade, steps the GameHost and reads Alpha or _calls.
 */
using Engine;
using Vesk.UI;

namespace Game.Tests;

public class FadeImageTests : IDisposable
{
    readonly GameHost _game = new();
    readonly SceneObject _overlay = new("fade");
    readonly TestFade _fade;
    readonly List<string> _calls = new();

    public FadeImageTests()
    {
        _fade = new TestFade(_overlay);
        _fade.Initialize();
        _fade.Hide();
    }

    public void Dispose() => _game.Dispose();

    float Alpha => _fade.Image!.color.A;
    FadeCallback Note(string name) => () => _calls.Add($"{name}@{Time.GameTime:0.00}:{Alpha}:{_overlay.ActiveSelf}");

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void SetFade_clamps_the_alpha_and_keeps_the_colour_and_visibility(float value, float alpha)
    {
        _fade.SetFade(value);
        Assert.Equal(alpha, Alpha);
        Assert.Equal((0.1f, 0.2f, 0.3f), (_fade.Image!.color.R, _fade.Image.color.G, _fade.Image.color.B));
        Assert.False(_overlay.ActiveSelf);
    }

    [Fact]
    public void A_fade_of_no_duration_completes_inside_the_call()
    {
        // No step is taken here: a duration of zero or less has to finish before the call returns.
        // Black leaves the overlay shown, transparent hides it.
        _fade.FadeToBlack(0f, Note("black"));
        Assert.Equal(["black@0.00:1:True"], _calls);
        _fade.FadeToTransparent(-1f, Note("clear"));
        Assert.Equal("clear@0.00:0:False", _calls[1]);
    }

    [Fact]
    public void Fading_to_black_shows_from_at_once_and_calls_back_the_frame_after_the_time_ran_out()
    {
        _fade.FadeToBlack(1f, Note("black"));
        Assert.True(_overlay.ActiveSelf);
        Assert.Equal(0f, Alpha);
        _game.Step();
        Assert.Equal(0f, Alpha);
        // The step before this one leaves the alpha at its start value. The range then fits frames
        // of about a sixtieth of a second, as 29 / 60 is 0.48.
        _game.Step(29);
        Assert.InRange(Alpha, 0.45f, 0.5f);
        _game.StepSeconds(0.49f);
        Assert.Empty(_calls);
        _game.Step(2);
        Assert.Single(_calls);
        Assert.Matches(@"^black@1\.0[0-3]:1:True$", _calls[0]);
        _game.Step(10);
        Assert.True(_overlay.ActiveSelf);
    }

    [Fact]
    public void Fade_and_appear_calls_back_at_full_alpha_then_hidden()
    {
        _fade.FadeAndAppear(2f, Note("faded"), Note("appeared"));
        // The two seconds are split into halves of one second each, so the callbacks are due near
        // 1.0 and 2.0. The second pattern is wider because frame rounding adds up over both
        // halves.
        _game.StepSeconds(3f);
        Assert.Equal(2, _calls.Count);
        Assert.Matches(@"^faded@1\.0[0-3]:1:True$", _calls[0]);
        Assert.Matches(@"^appeared@2\.0[0-9]:0:False$", _calls[1]);
    }

    [Fact]
    public void From_to_runs_between_the_given_values_and_stays_shown()
    {
        _fade.FadeFromTo(0.2f, 0.6f, 0.5f, Note("done"));
        Assert.Equal(0.2f, Alpha, 4);
        _game.StepSeconds(1f);
        Assert.Single(_calls);
        Assert.EndsWith(":0.6:True", _calls[0]);
    }

    [Fact]
    public void A_stopped_clock_never_completes_a_fade()
    {
        Time.TimeScale = 0f;
        _fade.FadeToBlack(0.5f, Note("black"));
        _game.StepSeconds(3f);
        Assert.Empty(_calls);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void Clearing_during_a_fade_to_black_hides_the_overlay_while_the_other_fade_goes_on()
    {
        // Two fades write to the same image. The clear one runs from 0.5 to about 1.0 and hides
        // the overlay; the black one ends near 2.0 with alpha 1 but does not show the overlay
        // again, hence ":1:False".
        _fade.FadeToBlack(2f, Note("black"));
        _game.StepSeconds(0.5f);
        _fade.FadeToTransparent(0.5f, Note("clear"));
        _game.StepSeconds(0.7f);
        Assert.Single(_calls);
        Assert.StartsWith("clear", _calls[0]);
        Assert.False(_overlay.ActiveSelf);
        _game.StepSeconds(1.5f);
        Assert.Equal(2, _calls.Count);
        Assert.EndsWith(":1:False", _calls[1]);
    }

    [Fact]
    public void Quitting_stops_a_running_fade_without_its_callback()
    {
        _fade.FadeToBlack(1f, Note("black"));
        _game.Step(10);
        Application.Quit();
        // Two seconds are well past the end of the one-second fade, so an alpha still below 1
        // shows that it stopped and was not just late.
        _game.StepSeconds(2f);
        Assert.Empty(_calls);
        Assert.True(Alpha < 1f);
    }
}
