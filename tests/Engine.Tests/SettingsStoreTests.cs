using Engine;

namespace Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var text = File.ReadAllText(SettingsStore.FilePath);
        Assert.Contains("\"a\": 1", text);
        Assert.Contains("\"b\": 2", text);
    }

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

        SettingsStore.SetInt("Level", 2);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
    }
}
