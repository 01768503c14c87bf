using System.Globalization;

namespace Vesk.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public enum LevelResult { Won, Lost, TimedOut }

/// <summary>
/// One level the autoplayer played: which, how it ended, the crowd at its end (the leader counted,
/// as the counter counts), the coins paid, the balance after and the play time; and what became of
/// the crowd on the way.
/// </summary>
/// <param name="Cause">For a loss, what the leader was held by and whether any crowd was left, when it can be told.</param>
public sealed record LevelOutcome(int Index, string Name, LevelResult Result, int Crowd, int Coins, int Balance, float Seconds, string? Cause = null)
{
    /// <summary>The largest crowd of the level.</summary>
    public int Peak { get; init; }
    /// <summary>Runners that joined by touch or gate.</summary>
    public int Joined { get; init; }
    /// <summary>Members killed by hazards before the end sequence.</summary>
    public int Lost { get; init; }
    /// <summary>Members removed by rival crowds and by gates that take runners away.</summary>
    public int Spent { get; init; }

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
            Number, Name, result, Crowd, Peak, Joined, Lost, Spent, Coins, Balance, Seconds);
    }
}
