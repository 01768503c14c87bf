using Herdline.Desktop.Progress;

namespace Desktop.Tests;

/// <summary>The autoplayer's progress bar on a terminal: beneath the lines, never inside them.</summary>
public class ProgressTests
{
    const string Clear = "\r\u001b[K";

    [Fact]
    public void Lines_written_around_the_bar_come_out_whole_with_the_bar_redrawn_beneath_and_gone_at_the_end()
    {
        var terminal = new StringWriter();
        var line = new ProgressLine(terminal);
        var output = line.Around(terminal);

        line.Show("[--] 0/2");
        output.WriteLine("level 1 \"Level_1\": won");
        line.Show("[#-] 1/2");
        output.Write("state ");
        output.WriteLine("ab");
        line.Hide();

        string written = terminal.ToString().Replace("\r\n", "\n");
        Assert.Contains("level 1 \"Level_1\": won\n", written);
        Assert.Contains("state ab\n", written);
        Assert.EndsWith(Clear, written);
        // What stays on the screen once the carriage returns and clears have done their work.
        Assert.Equal(["level 1 \"Level_1\": won", "state ab", ""], Screen(terminal.ToString()));
    }

    // The last text after each clear on every line, as a terminal would leave it.
    static string[] Screen(string written) =>
        written.Replace("\r\n", "\n").Split('\n').Select(l => l[(l.LastIndexOf(Clear, StringComparison.Ordinal) is int i && i >= 0 ? i + Clear.Length : 0)..]).ToArray();

    [Theory]
    [InlineData(0, 0, 10, 0f, 5, "[------------------------] 0/10 levels, 0 won, time left unknown yet")]
    [InlineData(2, 1, 4, 0f, 60, "[############------------] 2/4 levels, 1 won, about 1:00 left")]
    [InlineData(1, 1, 4, 0.5f, 30, "[#########---------------] 1/4 levels, 1 won, about 0:50 left")]
    [InlineData(1, 1, 100, 0f, 40, "[------------------------] 1/100 levels, 1 won, about 1:06:00 left")]
    [InlineData(3, 3, 3, 0.7f, 90, "[########################] 3/3 levels, 3 won, about 0:00 left")]
    public void The_bar_shows_levels_done_and_won_and_the_time_left_at_the_pace_so_far(int done, int won, int levels, float current, int seconds, string expected) =>
        Assert.Equal(expected, AutoplayProgress.Text(done, won, levels, current, TimeSpan.FromSeconds(seconds)));
}
