/*
 * Checks that saved integers outlive a restart and that bad, unreadable or unwritable save files
 * are handled without losing data. Each test uses its own temporary folder, usually puts a
 * settings.json there first, and then starts a host on that folder. The static store is then read
 * or written, and the outcome is checked in three places: the returned values, the files on disk,
 * and the log and player notices. Damaged content is backed up and repaired, while a file that
 * cannot be read at all is left alone and saving is turned off.
 */
using Engine;

namespace Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart, and the folder does not exist until a test or the store
    /// creates it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Hosts are held in using scopes inside the tests, so they are closed before the folder is
        // removed.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        using (new HeadlessHost(_dir))
        {
            SettingsStore.SetInt("Level", 4);
            SettingsStore.SetInt("coinAmount", 180);
        }
        // A second host on the same folder has to get its values from disk. No Save call was made,
        // so SetInt itself must lead to the write.
        using (new HeadlessHost(_dir))
        {
            Assert.Equal(4, SettingsStore.GetInt("Level"));
            Assert.Equal(180, SettingsStore.GetInt("coinAmount"));
            Assert.Equal(-1, SettingsStore.GetInt("missing", -1));
        }
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary()
    {
        using var host = new HeadlessHost(_dir);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetInt("b", 2);
        // The exact list of names proves that no temporary file is left beside the save after two
        // writes.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var text = File.ReadAllText(SettingsStore.FilePath);
        Assert.Contains("\"a\": 1", text);
        Assert.Contains("\"b\": 2", text);
    }

    /// <summary>
    /// None of these yields a usable integer: broken syntax, a list as root, a string where a
    /// number belongs, and a null root.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Level\": \"three\"}")]
    [InlineData("null")]
    public void A_corrupt_file_is_kept_as_a_backup_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), content);
        using var host = new HeadlessHost(_dir);
        Assert.Equal(0, SettingsStore.GetInt("Level"));
        Assert.Equal(0, SettingsStore.GetInt("coinAmount"));
        var warnings = host.LogEntries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("settings.json", warnings[0].Message);
        var backup = Directory.GetFiles(_dir, "settings.json.corrupt-*").Single();
        Assert.Equal(content, File.ReadAllText(backup));

        // Saving still works after the backup, and using the store again adds no second warning.
        SettingsStore.SetInt("Level", 2);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The first four are valid JSON with one value that is not a 32-bit integer: text, a fraction,
    /// a number above 2147483647 and a list. The last two break the syntax, and values read before
    /// the break are kept. The second argument is what the warning must mention: the key, or
    /// "damaged".
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500, \"name\": \"herd\"}", "\"name\"")]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500, \"speed\": 1.5}", "\"speed\"")]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500, \"big\": 99999999999}", "\"big\"")]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500, \"list\": [1]}", "\"list\"")]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500, \"Level2\": 4 \"oops\"}", "damaged")]
    [InlineData("{\"Level\": 3, \"coinAmount\": 500", "damaged")]
    public void One_bad_value_keeps_every_value_that_reads(string content, string named)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), content);
        using var host = new HeadlessHost(_dir);
        Assert.Equal(3, SettingsStore.GetInt("Level"));
        Assert.Equal(500, SettingsStore.GetInt("coinAmount"));
        var warning = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.Contains(named, warning.Message);
        // The backup holds the original text byte for byte in content, so the value that was
        // dropped can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_dir, "settings.json.corrupt-*").Single()));
        Assert.Single(PlayerNotices.Pending);
        // The repaired values are what the file now holds.
        SettingsStore.Reload();
        Assert.Equal(500, SettingsStore.GetInt("coinAmount"));
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Covers a line comment with a trailing comma, and a block comment ahead of the root object.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, // the level\n \"coinAmount\": 500,}")]
    [InlineData("/* saved */ {\"Level\": 3, \"coinAmount\": 500 }")]
    public void Comments_and_trailing_commas_are_read_without_complaint(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), content);
        using var host = new HeadlessHost(_dir);
        Assert.Equal(3, SettingsStore.GetInt("Level"));
        Assert.Equal(500, SettingsStore.GetInt("coinAmount"));
        Assert.DoesNotContain(host.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Three ways for the path to exist without being readable as a save: a named pipe, a
    /// directory, and a file over the size limit.
    /// </summary>
    public enum Unreadable { Fifo, Folder, Oversized }

    [Theory]
    [InlineData(Unreadable.Fifo)]
    [InlineData(Unreadable.Folder)]
    [InlineData(Unreadable.Oversized)]
    public void A_file_that_cannot_be_read_is_never_touched_and_saving_is_off(Unreadable kind)
    {
        if (kind == Unreadable.Fifo && OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "settings.json");
        switch (kind)
        {
            case Unreadable.Fifo: MakeFifo(path); break;
            case Unreadable.Folder: Directory.CreateDirectory(path); break;
            // The padding alone is MaxBytes long, so with the JSON around it the file is sure to
            // exceed the limit.
            case Unreadable.Oversized: File.WriteAllText(path, "{\"Level\": 3, \"pad\": \"" + new string('x', SaveFileReader.MaxBytes) + "\"}"); break;
        }
        var before = Snapshot(path);
        using var host = new HeadlessHost(_dir);
        // Reading a pipe with no writer must come back at once, not wait.
        int level = 0;
        // Run on its own thread so that a blocked read fails the Join below after ten seconds
        // instead of hanging the run; a background thread does not keep the process alive. The
        // result of -1 differs from the initial 0, which shows that the default came back from the
        // call.
        var read = new Thread(() => level = SettingsStore.GetInt("Level", -1)) { IsBackground = true };
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(10)), "reading the save blocked");
        Assert.Equal(-1, level);
        Assert.NotNull(SettingsStore.SavingOff);
        // With saving off, new values live in memory: the store returns 5 while the entry on disk
        // must stay as it was.
        SettingsStore.SetInt("Level", 5);
        SettingsStore.Save();
        Assert.Equal(5, SettingsStore.GetInt("Level"));
        Assert.Equal(before, Snapshot(path));
        // Lists directories as well as files, so the folder case is covered and a stray backup or
        // temporary entry of either kind would show up.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        var warning = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message);
        Assert.Single(PlayerNotices.Pending);
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_shown_to_the_player()
    {
        using var host = new HeadlessHost(_dir);
        Directory.CreateDirectory(_dir);
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(Path.Combine(_dir, "settings.json.tmp"));
        // Each of the three calls changes a value and fails to write it, yet there is one warning
        // and one notice. The values in memory still move on, so Level reads 2.
        SettingsStore.SetInt("Level", 1);
        SettingsStore.SetInt("Level", 2);
        SettingsStore.SetInt("coinAmount", 3);
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("Could not save"));
        Assert.Single(PlayerNotices.Pending);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
    }

    /// <summary>
    /// Uses the length and write time from the file's metadata and does not open it, since opening
    /// a pipe with no writer could block. A directory is reduced to a fixed word, so its contents
    /// are not compared.
    /// </summary>
    static string Snapshot(string path) =>
        Directory.Exists(path) ? "folder" : new FileInfo(path).Length + ":" + File.GetLastWriteTimeUtc(path).Ticks;

    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        // The exit code can be read only once the process has ended.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
