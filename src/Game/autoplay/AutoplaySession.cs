using System.Globalization;
using Engine;
using Vesk.Replay;

namespace Vesk.Autoplay;

/// <summary>What an autoplay run came to.</summary>
/// <param name="Problem">Why the run stopped early (the flow got stuck, the game quit); null when it played every level.</param>
public sealed record AutoplaySummary(IReadOnlyList<LevelOutcome> Levels, int Errors, string? Problem)
{
    public int Won => Levels.Count(l => l.Won);
    public int Lost => Levels.Count - Won;

    /// <summary>Every level ended and nothing went wrong on the way.</summary>
    public bool Clean => Problem is null && Errors == 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2} won, {3} lost", Levels.Count, Levels.Count == 1 ? "level" : "levels", Won, Lost);
}

/// <summary>
/// Plays a number of levels in a row with the <see cref="Autoplayer"/> on a headless host whose game
/// has been started: waits for the game scene, puts the autoplayer in it with its finger fed to the
/// host, and steps until enough levels have ended, writing one line per level.
/// </summary>
public sealed class AutoplaySession
{
    public int Levels { get; init; } = 1;
    public float LevelTimeLimit { get; init; } = 180f;
    /// <summary>Unscaled seconds the flow may stay on one screen (menu, result, fade) before the run counts as stuck.</summary>
    public float StallLimit { get; init; } = 60f;
    /// <summary>Unscaled seconds the game scene may take to appear.</summary>
    public float LoadLimit { get; init; } = 30f;
    /// <summary>Seconds played on after the last level ended, so trouble in its end screens still shows.</summary>
    public float Linger { get; init; } = 1f;
    public TextWriter? Output { get; init; }
    /// <summary>Unscaled seconds each screen shows before it is tapped; none keeps the autoplayer's own. Longer holds a screen for a picture.</summary>
    public float? ReactionTime { get; init; }
    /// <summary>How well the autoplayer plays.</summary>
    public AutoplaySkill Skill { get; init; }
    /// <summary>Ends the run early, as a finished one, once this holds after a frame (a picture has been taken).</summary>
    public Func<bool>? StopWhen { get; init; }

    public Autoplayer? Autoplayer { get; private set; }

    readonly List<LevelOutcome> _outcomes = new();

    /// <summary>The levels that have ended so far, in order.</summary>
    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;

    public AutoplaySummary Run(HeadlessHost host)
    {
        var outcomes = _outcomes;
        outcomes.Clear();
        if (!host.StepUntil(() => GameManager.Instance is { ActiveLevelObject: not null } || Application.QuitRequested, LoadLimit)
            || Application.QuitRequested)
            return Stop(host, outcomes, $"the game scene did not start a level within {LoadLimit:0} s");

        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.levelTimeLimit = LevelTimeLimit;
        player.UseSkill(Skill);
        if (ReactionTime is float reaction) player.reactionTime = reaction;
        player.LevelEnded += outcome =>
        {
            outcomes.Add(outcome);
            Output?.WriteLine(outcome.ToString());
        };
        player.Finger.AttachTo(host);
        Autoplayer = player;
        try
        {
            while (outcomes.Count < Levels)
            {
                host.Step();
                if (StopWhen?.Invoke() == true) return Stop(host, outcomes, null);
                if (Application.QuitRequested) return Stop(host, outcomes, "the game quit before the levels were played");
                if (player.Phase != AutoplayPhase.Playing && Time.UnscaledTimeAsDouble - player.PhaseSince > StallLimit)
                    return Stop(host, outcomes, string.Format(CultureInfo.InvariantCulture,
                        "stuck: the game stayed {0} for {1:0} s {2}", Describe(player.Phase), StallLimit,
                        outcomes.Count == 0 ? "before the first level ended" : $"after {outcomes.Count} level(s) ended"));
            }
            host.StepSeconds(Linger);
        }
        finally
        {
            player.Finger.DetachFrom(host);
        }
        return Stop(host, outcomes, null);
    }

    AutoplaySummary Stop(HeadlessHost host, List<LevelOutcome> outcomes, string? problem)
    {
        var summary = new AutoplaySummary(outcomes, host.ErrorCount, problem);
        if (problem is not null) Output?.WriteLine(problem);
        Output?.WriteLine(StateHash.Line(StateHash.Compute()));
        Output?.WriteLine(summary.ToString());
        return summary;
    }

    static string Describe(AutoplayPhase phase) => phase switch
    {
        AutoplayPhase.Menu => "on the main menu",
        AutoplayPhase.Result => "on the result screen",
        AutoplayPhase.Changing => "with neither a menu, a result screen nor a level in play",
        _ => "without a game scene",
    };
}
