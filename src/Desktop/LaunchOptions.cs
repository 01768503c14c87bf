/*
 * Turns the command line into one immutable set of options, or into a one-line error. Parse works
 * in two passes: a loop reads the arguments one by one and stops at the first bad one, then a run
 * of checks refuses flags that do not go together, so the order in which flags were typed does not
 * matter there. A null option means the flag was not given, which lets the code that starts the
 * game choose its own default. Only Parse enforces ranges and combinations; a record built
 * directly with an initializer skips them.
 */
using System.Globalization;
using Vesk.Autoplay;

namespace Herdline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Usage repeats these three defaults as plain text, so a change here needs the same change
    /// there.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 3;

    /// <summary>
    /// Parse accepts 100 to 16384 for both sides.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Kept as typed; GameHost makes it a full path. When null, a normal run uses the player's own
    /// folder, while the autoplayer and a headless replay play on a throwaway save.
    /// </summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null differs from 0, which is a valid seed: without one, a normal run is seeded from the
    /// tick count and the headless autoplayer from GameHost.AutoplaySeed.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Content folder to load instead of the one found beside the program.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>Catalogue index to start at (0 is the first level).</summary>
    public int? Level { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Parse lets through only names ending in ".png" in any letter case; ShotPath relies on that
    /// when it cuts off the last four characters.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before exiting (and taking the screenshot); none runs until quit.</summary>
    public int? Frames { get; init; }
    /// <summary>Let the autoplayer play instead of a person: headless, or in a hidden window for a screenshot.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The moment of play the screenshot waits for, instead of a number of frames.</summary>
    public PlayMoment? ScreenshotAt { get; init; }
    /// <summary>How many levels the autoplayer plays; none given is one.</summary>
    public int? Levels { get; init; }
    /// <summary>How well the autoplayer plays; none given is full skill.</summary>
    public AutoplaySkill? Skill { get; init; }
    /// <summary>A recording to play instead of the player: in the window, or headless.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Where the autoplayer's whole run is recorded.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Consecutive frames an autoplay screenshot saves, numbered; none is one picture under its own name.</summary>
    public int? Shots { get; init; }
    /// <summary>
    /// When this is set, Parse skips the combination checks, so the other options may contradict
    /// each other.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Written by hand, not built from the switch in Parse: a new flag, range or default has to be
    /// entered in both places.
    /// </summary>
    public const string Usage =
        """
        Usage: herdline [options]
          --width N          window width in pixels (default 540)
          --height N         window height in pixels (default 960)
          --fullscreen       borderless full-screen window
          --data-dir DIR     folder for saved progress and settings (default $XDG_DATA_HOME/herdline,
                             %APPDATA%\Herdline on Windows, ~/Library/Application Support/Herdline on macOS)
          --content DIR      content folder to play (default: content/ beside the program, else the repository's)
          --seed N           seed of the random generator
          --level N          start at catalogue index N (0 is the first level); play goes on from there
          --headless         run without a window or sound
          --screenshot FILE  save a PNG of the last frame, then exit (default 3 frames)
          --frames N         run N frames, then exit
          --autoplay         let the autoplayer play, printing one line per level: with --headless,
                             or with --screenshot to take a picture of its play; without
                             --data-dir it plays on a fresh save, never the player's
          --levels N         levels the autoplayer plays in a row (default 1)
          --skill S          how well the autoplayer plays: full (default) or novice (a human's
                             reaction time, 15 m of sight, a finger's speed)
          --screenshot-at M  with --autoplay, take the screenshot at a moment of play instead of
                             after some frames: crowd[=N] (a crowd of N, default 30, running),
                             portal (the leader's portal jump), push (the end push), finale (mid-push,
                             the crowd at the roller), win (the win panel), shop (the shop from the menu),
                             gate (a runner gate's burst), clash (a fight with rivals), turn (the
                             leader on a curve of the road); M@S takes it S
                             seconds after the moment begins instead of once it has settled
          --shots N          with --autoplay --screenshot FILE, save N frames in a row as FILE-1.png
                             to FILE-N.png (to compare consecutive frames)
          --record FILE      with --autoplay, record the autoplayer's run into FILE, for --replay
          --replay FILE      play a recording again (in the window, or with --headless), printing
                             its level lines and end state; says at which frame and why a replay
                             parts from the recording
          --help             show this help
        """;

    /// <summary>Where shot <paramref name="index"/> (from 1) of <see cref="Shots"/> is saved: the screenshot's name with the number before ".png".</summary>
    public string ShotPath(int index) => Shots is null ? ScreenshotPath! : ScreenshotPath![..^4] + "-" + index.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Reads the arguments; on a bad one, <see cref="LaunchParse.Error"/> names it.</summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        // Each accepted flag replaces this with a changed copy, so a repeated flag overrides the
        // earlier one: "--width 200 --width 300" ends with 300.
        var o = new LaunchOptions();
        // Value also advances this index when it takes the following argument, so that argument is
        // not read again as a flag.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            // Only the first '=' splits, so a value may hold more of them:
            // "--screenshot-at=crowd=40" becomes the flag "--screenshot-at" with the value
            // "crowd=40". Requiring a position above 2 leaves "--=x" whole, to be reported as
            // unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // The local functions below report through this variable instead of throwing; it is
            // examined once, after the switch.
            string? error = null;
            string? Value()
            {
                // An inline value wins and may be empty, as in "--data-dir=", which is why the
                // path flags test for blank text themselves.
                if (inline is not null) return inline;
                // A following argument that starts with two dashes counts as the next flag, so
                // "--data-dir --headless" reports a missing value. One dash is allowed, which lets
                // "--seed -5" work; a value that really begins with "--" must be given after '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{flag} needs a value";
                return null;
            }
            int Number(int min, int max)
            {
                string? text = Value();
                // Value has already set the error; the 0 returned here and below is a filler that
                // is dropped with the rest of the options.
                if (text is null) return 0;
                // Accepts digits with an optional leading sign, without spaces, separators or
                // decimals. A number too large for an int fails to parse and gets the same message
                // as one out of range.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
                error = $"{flag} expects a whole number from {min} to {max}, got '{text}'";
                return 0;
            }
            bool Switch()
            {
                // A switch can only be turned on: "--headless=false" is an error, not a way to
                // turn it off.
                if (inline is not null) error = $"{flag} takes no value";
                return true;
            }

            switch (flag)
            {
                case "--width": o = o with { Width = Number(100, 16384) }; break;
                case "--height": o = o with { Height = Number(100, 16384) }; break;
                case "--fullscreen": o = o with { Fullscreen = Switch() }; break;
                case "--data-dir":
                    string? dir = Value();
                    // A null here means Value has already reported the missing value, and that
                    // message must not be overwritten.
                    if (dir is not null && dir.Trim().Length == 0) error = "--data-dir needs a folder name";
                    o = o with { DataDirectory = dir };
                    break;
                case "--content":
                    string? content = Value();
                    if (content is not null && content.Trim().Length == 0) error = "--content needs a folder name";
                    o = o with { ContentDirectory = content };
                    break;
                case "--seed": o = o with { Seed = Number(int.MinValue, int.MaxValue) }; break;
                case "--level": o = o with { Level = Number(0, 1_000_000) }; break;
                case "--headless": o = o with { Headless = Switch() }; break;
                case "--screenshot":
                    string? file = Value();
                    if (file is not null && file.Trim().Length == 0) error = "--screenshot needs a file name";
                    else if (file is not null && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"--screenshot writes a PNG; give a file name ending in .png, not '{file}'";
                    o = o with { ScreenshotPath = file };
                    break;
                case "--frames": o = o with { Frames = Number(1, int.MaxValue) }; break;
                case "--autoplay": o = o with { Autoplay = Switch() }; break;
                case "--shots": o = o with { Shots = Number(1, 100) }; break;
                case "--levels": o = o with { Levels = Number(1, 100_000) }; break;
                case "--skill":
                    string? skill = Value();
                    // Leaves the switch with the error from Value in place. The names below are
                    // matched exactly, so "Full" is refused.
                    if (skill is null) break;
                    if (skill == "full") o = o with { Skill = AutoplaySkill.Full };
                    else if (skill == "novice") o = o with { Skill = AutoplaySkill.Novice };
                    else error = $"--skill is full or novice, not '{skill}'";
                    break;
                case "--screenshot-at":
                    string? moment = Value();
                    if (moment is null) break;
                    if (PlayMoment.TryParse(moment, out var at)) o = o with { ScreenshotAt = at };
                    else error = $"--screenshot-at expects one of {PlayMoment.Names}, got '{moment}'";
                    break;
                // Both flags share the same checks; the flag's text then decides which property
                // receives the path.
                case "--record" or "--replay":
                    string? recording = Value();
                    if (recording is not null && recording.Trim().Length == 0) error = $"{flag} needs a file name";
                    o = flag == "--record" ? o with { RecordPath = recording } : o with { ReplayPath = recording };
                    break;
                case "--help" or "-h": o = o with { ShowHelp = Switch() }; break;
                default:
                    // For "--foo=1" the message names only "--foo". A word without a leading dash
                    // is called an unexpected argument, since the program takes no positional
                    // ones.
                    error = arg.StartsWith('-') ? $"unknown flag '{flag}'" : $"unexpected argument '{arg}'";
                    break;
            }
            // The partly filled options are discarded here, so a result holds either options or an
            // error, not both.
            if (error is not null) return new LaunchParse(null, error);
        }

        // Comes after the loop but before the combination checks: "--help --levels 3" shows the
        // help, while "--help --width 5" still reports the bad width.
        if (o.ShowHelp) return new LaunchParse(o, null);
        // From here the first failing check supplies the message. Once this check and the next
        // have passed, an autoplay run has exactly one of Headless and ScreenshotPath, and later
        // checks build on that.
        if (o.ScreenshotPath is not null && o.Headless) return new LaunchParse(null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Autoplay && !o.Headless && o.ScreenshotPath is null) return new LaunchParse(null, "--autoplay plays without a window; add --headless, or --screenshot FILE for a picture of its play");
        // Only the headless autoplayer refuses a frame count; with a screenshot, the count says
        // when to take the picture.
        if (o.Autoplay && o.Headless && o.Frames is not null) return new LaunchParse(null, "--frames cannot be used with --autoplay; --levels says how long it plays");
        if (o.ScreenshotAt is not null && o.ScreenshotPath is null) return new LaunchParse(null, "--screenshot-at needs --screenshot FILE");
        if (o.ScreenshotAt is not null && !o.Autoplay) return new LaunchParse(null, "--screenshot-at waits for a moment of play; add --autoplay");
        if (o.ScreenshotAt is not null && o.Frames is not null) return new LaunchParse(null, "--screenshot-at and --frames both say when to take the screenshot; give one");
        // Guarantees that ScreenshotPath is present whenever Shots is, as ShotPath needs.
        if (o.Shots is not null && (!o.Autoplay || o.ScreenshotPath is null)) return new LaunchParse(null, "--shots numbers the pictures of an autoplay screenshot; add --autoplay --screenshot FILE");
        if (o.Levels is not null && !o.Autoplay) return new LaunchParse(null, "--levels is for the autoplayer; add --autoplay");
        if (o.Skill is not null && !o.Autoplay) return new LaunchParse(null, "--skill is for the autoplayer; add --autoplay");
        if (o.RecordPath is not null && !o.Autoplay) return new LaunchParse(null, "--record records the autoplayer's run; add --autoplay (the game records every level played by itself)");
        if (o.RecordPath is not null && o.ScreenshotPath is not null) return new LaunchParse(null, "--record goes with --headless --autoplay, not with --screenshot");
        // The seed comes from the recording itself, so one given here would conflict with it.
        if (o.ReplayPath is not null && (o.Autoplay || o.Level is not null || o.Seed is not null))
            return new LaunchParse(null, "--replay plays a recording as it was made; it takes no --autoplay, --level or --seed");
        if (o.ReplayPath is not null && o.ScreenshotPath is not null) return new LaunchParse(null, "--replay cannot be used with --screenshot");
        // Has to follow the checks above, which treat a non-null Frames as typed by the user.
        // "--screenshot a.png" alone gets 3 frames, an explicit "--frames 10" stays 10, and with
        // --screenshot-at the count stays null because the moment decides.
        if (o.ScreenshotPath is not null && o.Frames is null && o.ScreenshotAt is null) o = o with { Frames = DefaultScreenshotFrames };
        return new LaunchParse(o, null);
    }
}

/// <summary>The parsed options, or the one-line reason they could not be parsed.</summary>
public readonly record struct LaunchParse(LaunchOptions? Options, string? Error);
