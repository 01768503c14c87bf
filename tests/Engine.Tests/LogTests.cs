/*
 * Checks what becomes of a message between the Log call and its two outlets: the entries captured
 * by the HeadlessHost and the text on the console error stream. Tests log something and compare
 * the captured or printed text, covering escaping, the size limit and the folding of repeats. Log
 * and Console are static, so a test that redirects them restores them in a finally block.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests;

public sealed class LogTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("type \u001b[2J\u001b[31mRed", "type \\u001B[2J\\u001B[31mRed")]
    [InlineData("bell\u0007 and back\rspace\u0008", "bell\\u0007 and back\\u000Dspace\\u0008")]
    [InlineData("c1 \u009b31m", "c1 \\u009B31m")]
    [InlineData("lines\nand\ttabs stay", "lines\nand\ttabs stay")]
    public void Control_characters_are_escaped_in_every_message(string message, string logged)
    {
        Log.Warning(message);
        Assert.Equal(logged, Assert.Single(_host.LogEntries).Message);
    }

    [Fact]
    public void A_content_type_name_with_an_escape_sequence_reaches_the_log_escaped()
    {
        // The random folder name keeps parallel runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "herdline-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            // The doubled backslash puts a JSON escape in the file, not a raw control character.
            // The loader decodes it, so the exception message carries a real escape character into
            // the log.
            File.WriteAllText(Path.Combine(dir, "templates", "t.json"),
                "{\"kind\": \"template\", \"root\": {\"name\": \"R\", \"components\": [{\"type\": \"Evil\\u001b]0;owned\\u0007\"}]}}");
            var e = Assert.Throws<ContentException>(() => new ContentLibrary(dir).LoadTemplate("templates/t.json"));
            Log.Warning(e.Message);
            string logged = Assert.Single(_host.LogEntries).Message;
            Assert.DoesNotContain('\u001b', logged);
            Assert.Contains("Evil\\u001B]0;owned\\u0007", logged);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_capture_keeps_the_latest_entries_and_counts_them_all()
    {
        // Logs three times the limit. The list keeps the last MaxEntries messages, ending with
        // number 3 * MaxEntries - 1, while Count still covers them all.
        for (int i = 0; i < Log.MaxEntries * 3; i++) Log.Error($"error {i}");
        var entries = _host.LogEntries;
        Assert.Equal(Log.MaxEntries, entries.Count);
        Assert.Equal($"error {Log.MaxEntries * 3 - 1}", entries[^1].Message);
        Assert.Equal(Log.MaxEntries * 3, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_message_repeated_back_to_back_is_printed_once_with_its_count()
    {
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        try
        {
            // Lets warnings and errors through to the console, which is a StringWriter here; the
            // finally block sets it back to null.
            Log.ConsoleLevel = LogLevel.Warning;
            for (int i = 0; i < 2500; i++) Log.Error("the same fault every frame");
            Log.Warning("something else");
            Log.FlushRepeats();
        }
        finally
        {
            Console.SetError(previous);
            Log.ConsoleLevel = null;
        }
        // The first of the 2500 calls prints the message, leaving 2499 repeats. Running totals
        // appear at 1000 and 2000, and the different message brings out the final 2499 before it
        // is printed itself.
        Assert.Equal(
            ["error: the same fault every frame", "... repeated 1000 times", "... repeated 2000 times", "... repeated 2499 times", "warning: something else"],
            console.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd()));
    }
}
