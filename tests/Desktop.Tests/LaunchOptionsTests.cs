/*
 * Checks the reading of the command line: what options a list of arguments gives, and what
 * one-line error a wrong list gives. LaunchOptions.Parse returns a result with options on success
 * or an error on refusal. The tests of accepted arguments go through the local Parse helper, which
 * fails the test when there is an error. The test of refused arguments calls LaunchOptions.Parse
 * itself, because there the error is what it looks at.
 */
using Herdline.Desktop;

namespace Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArguments_GiveThePortraitWindowDefaults()
    {
        var o = Parse();
        Assert.Equal((540, 960, false, false), (o.Width, o.Height, o.Fullscreen, o.Headless));
        // Null tells an absent flag from a given one: 0 is itself a valid level, so it could not
        // stand for no choice.
        Assert.Null(o.Frames);
        Assert.Null(o.Level);
    }

    [Fact]
    public void EveryFlag_IsRead_InBothSpellings()
    {
        // --width and --seed take the next argument as their value, --height and --content what
        // follows the equals sign. The seed -7 counts as a value in spite of its dash, whereas
        // --seed followed by --headless is refused as having no value.
        var o = Parse("--width", "720", "--height=1280", "--fullscreen", "--data-dir", "saves", "--content=stuff",
            "--seed", "-7", "--level", "0", "--frames", "12");
        Assert.Equal((720, 1280, true), (o.Width, o.Height, o.Fullscreen));
        Assert.Equal(("saves", "stuff"), (o.DataDirectory, o.ContentDirectory));
        Assert.Equal((-7, 0, 12), (o.Seed, o.Level, o.Frames));
        Assert.True(Parse("--headless").Headless);
        Assert.True(Parse("--help").ShowHelp);
        var auto = Parse("--headless", "--autoplay", "--levels=5");
        Assert.Equal((true, 5), (auto.Autoplay, auto.Levels));
        // Without --levels the count stays null, so the caller can see that none was given.
        Assert.Null(Parse("--headless", "--autoplay").Levels);
    }

    [Fact]
    public void Screenshot_RunsAFewFramesUnlessTold()
    {
        Assert.Equal(("shot.png", LaunchOptions.DefaultScreenshotFrames), (Parse("--screenshot", "shot.png").ScreenshotPath, Parse("--screenshot", "shot.png").Frames));
        Assert.Equal(40, Parse("--screenshot", "a/b.PNG", "--frames", "40").Frames);
    }

    [Fact]
    public void The_autoplayer_plays_for_a_screenshot_taken_at_a_moment_or_after_some_frames()
    {
        // Only the first equals sign parts flag from value, so crowd=12 arrives whole and is then
        // read as the moment Crowd with 12.
        var at = Parse("--autoplay", "--screenshot", "crowd.png", "--screenshot-at=crowd=12", "--level", "6", "--levels", "2");
        Assert.Equal((true, false, 2), (at.Autoplay, at.Headless, at.Levels));
        Assert.Equal(new Vesk.Autoplay.PlayMoment(Vesk.Autoplay.PlayMomentKind.Crowd, 12), at.ScreenshotAt);
        // Waiting for a moment leaves the frame count unset; the default screenshot count does not
        // step in.
        Assert.Null(at.Frames);
        var counted = Parse("--autoplay", "--screenshot", "run.png", "--frames", "600");
        Assert.Equal((600, null), (counted.Frames, counted.ScreenshotAt));
        Assert.Equal("run.png", counted.ShotPath(1));
        // With three shots the number, counted from 1, goes before the extension: the first
        // picture of dir/wall.png is dir/wall-1.png.
        var burst = Parse("--autoplay", "--screenshot", "dir/wall.png", "--screenshot-at", "push@0.5", "--shots", "3");
        Assert.Equal(new Vesk.Autoplay.PlayMoment(Vesk.Autoplay.PlayMomentKind.Push, Wait: 0.5f), burst.ScreenshotAt);
        Assert.Equal(["dir/wall-1.png", "dir/wall-3.png"], new[] { burst.ShotPath(1), burst.ShotPath(3) });
    }

    /// <summary>
    /// Each row is a whole command line, split at spaces, and the start of the error it must give.
    /// The row for --frames 0 stops at "from 1 to", which leaves the upper limit unchecked.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--width", "--width needs a value")]
    [InlineData("--width abc", "--width expects a whole number from 100 to 16384, got 'abc'")]
    [InlineData("--height 50", "--height expects a whole number from 100 to 16384, got '50'")]
    [InlineData("--level -1", "--level expects a whole number from 0 to 1000000, got '-1'")]
    [InlineData("--frames 0", "--frames expects a whole number from 1 to")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--headless --autoplay --skill expert", "--skill is full or novice, not 'expert'")]
    [InlineData("--headless --skill novice", "--skill is for the autoplayer; add --autoplay")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir needs a folder name")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes a PNG")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--autoplay", "--autoplay plays without a window; add --headless")]
    [InlineData("--headless --autoplay --levels 0", "--levels expects a whole number from 1 to 100000, got '0'")]
    [InlineData("--headless --autoplay --levels", "--levels needs a value")]
    [InlineData("--headless --levels 3", "--levels is for the autoplayer; add --autoplay")]
    [InlineData("--headless --autoplay --frames 10", "--frames cannot be used with --autoplay")]
    [InlineData("--autoplay --screenshot a.png --screenshot-at lose", "--screenshot-at expects one of crowd[=N], portal, push, finale, win, shop, gate, clash, turn, got 'lose'")]
    [InlineData("--autoplay --screenshot a.png --screenshot-at", "--screenshot-at needs a value")]
    [InlineData("--headless --autoplay --screenshot-at win", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--screenshot a.png --screenshot-at win", "--screenshot-at waits for a moment of play; add --autoplay")]
    [InlineData("--autoplay --screenshot a.png --screenshot-at win --frames 9", "--screenshot-at and --frames both say when")]
    [InlineData("--screenshot a.png --shots 2", "--shots numbers the pictures of an autoplay screenshot")]
    [InlineData("--autoplay --headless --shots 2", "--shots numbers the pictures of an autoplay screenshot")]
    [InlineData("--autoplay --screenshot a.png --shots 0", "--shots expects a whole number from 1 to 100, got '0'")]
    public void BadArguments_AreNamedInOneLine(string args, string expected)
    {
        var parse = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(parse.Options);
        // This also fails on a null error, so the line below can rely on there being one.
        Assert.StartsWith(expected, parse.Error);
        Assert.DoesNotContain('\n', parse.Error!);
    }

    /// <summary>
    /// Checks the error before handing back the options, so a refused line fails with its message
    /// instead of a null reference later on.
    /// </summary>
    static LaunchOptions Parse(params string[] args)
    {
        var parse = LaunchOptions.Parse(args);
        Assert.Null(parse.Error);
        return parse.Options!;
    }
}
