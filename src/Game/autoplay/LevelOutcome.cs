using System.Globalization;

namespace Vesk.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public enum LevelResult { Won, Lost, TimedOut }

/// <summary>A level's crowd figures, the leader not counted: at the end, the largest, joined, lost to hazards, spent on rivals and minus gates.</summary>
public readonly record struct CrowdFigures(int Crowd, int Peak, int Joined, int Lost, int Spent);

/// <summary>One level the autoplayer played: which, how it ended, the crowd's figures, the coins paid, the balance after and the play time.</summary>
/// <param name="Cause">For a loss, what the leader was held by and whether any crowd was left, when it can be told.</param>
public sealed record LevelOutcome(int Index, string Name, LevelResult Result, CrowdFigures Crowd, int Coins, int Balance, float Seconds, string? Cause = null)
{
    /// <summary>The level's number as the game shows it (1 is the first of the catalogue).</summary>
    public int Number => Index + 1;

    public bool Won => Result == LevelResult.Won;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string result = Result switch
        {
            LevelResult.Won => "won",
            LevelResult.Lost => Cause is null ? "lost" : $"lost ({Cause})",
            _ => string.Format(c, "lost (no end after {0:0} s of play)", Seconds),
        };
        return string.Format(c, "level {0} \"{1}\": {2}, crowd {3}, peak {4}, joined {5}, lost {6}, spent {7}, coins {8}, balance {9}, {10:0.0} s",
            Number, Name, result, Crowd.Crowd, Crowd.Peak, Crowd.Joined, Crowd.Lost, Crowd.Spent, Coins, Balance, Seconds);
    }
}
