/*
 * Checks the one-line text of a level's result for each kind of ending, with and without a cause.
 */
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

public class LevelOutcomeTests
{
    /// <summary>
    /// The index 2 prints as level 3, and 41.26 s prints as 41.3 at the end but as 41 in the
    /// time-out note, which supplies its own reason when no cause is given.
    /// </summary>
    [Theory]
    [InlineData(LevelResult.Won, null, "level 3 \"Level 3\": won, crowd 18, peak 30, joined 45, lost 23, spent 2, coins 36, balance 180, 41.3 s")]
    [InlineData(LevelResult.Lost, null, "level 3 \"Level 3\": lost, crowd 18, peak 30, joined 45, lost 23, spent 2, coins 36, balance 180, 41.3 s")]
    [InlineData(LevelResult.Lost, "at Spinner with no crowd left", "level 3 \"Level 3\": lost (at Spinner with no crowd left), crowd 18, peak 30, joined 45, lost 23, spent 2, coins 36, balance 180, 41.3 s")]
    [InlineData(LevelResult.TimedOut, null, "level 3 \"Level 3\": lost (no end after 41 s of play), crowd 18, peak 30, joined 45, lost 23, spent 2, coins 36, balance 180, 41.3 s")]
    public void Reads_as_one_line_per_level(LevelResult result, string? cause, string line) =>
        Assert.Equal(line, new LevelOutcome(2, "Level 3", result, new CrowdFigures(18, 30, 45, 23, 2), 36, 180, 41.26f, cause).ToString());
}
