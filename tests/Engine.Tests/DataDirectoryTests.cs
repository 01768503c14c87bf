/*
 * Checks the default data folder chosen for each platform from environment values, a home folder
 * and a roaming folder that the test passes in, so the machine's own settings do not decide the
 * result.
 */
using Engine;
using static Engine.DataDirectory;

namespace Engine.Tests;

public class DataDirectoryTests
{
    const string Home = "/home/ann", Roaming = "/roaming";

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored in favour of the home folder, a missing APPDATA falls
    /// back to the roaming argument, and macOS disregards XDG_DATA_HOME.
    /// </summary>
    [Theory]
    [InlineData(Platform.Linux, null, null, "/home/ann/.local/share/herdline")]
    [InlineData(Platform.Linux, "/data", null, "/data/herdline")]
    [InlineData(Platform.Linux, "relative/data", null, "/home/ann/.local/share/herdline")]
    [InlineData(Platform.Windows, null, "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Herdline")]
    [InlineData(Platform.Windows, null, null, "/roaming/Herdline")]
    [InlineData(Platform.MacOS, "/data", null, "/home/ann/Library/Application Support/Herdline")]
    public void Each_system_keeps_the_game_s_files_in_its_usual_place(Platform platform, string? xdg, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        string path = DefaultFor(platform, name => environment.GetValueOrDefault(name), Home, Roaming);
        // The separator may depend on the system running the tests, so backslashes are evened out
        // first.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
