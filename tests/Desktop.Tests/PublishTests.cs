using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// The game as a player installs it: a self-contained publish into a folder of its own, started
/// from elsewhere, carrying its content with it. The win-x64 and osx-arm64 publishes build the
/// same way; they are left out here so the test run stays short.
/// </summary>
public sealed class PublishTests : IDisposable
{
    static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(6);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-publish-" + Guid.NewGuid().ToString("N"));

    public PublishTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_published_game_plays_a_level_started_from_another_folder()
    {
        string output = Publish(RuntimeInformation.RuntimeIdentifier);

        string program = Path.Combine(output, GameProcess.ProgramName);
        Assert.True(File.Exists(Path.Combine(output, ContentRoot.FolderName, ContentRoot.Marker)), "no content beside the published game");
        Assert.False(Directory.Exists(Path.Combine(output, ContentRoot.FolderName, "authoring")), "the authoring files were published");

        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var help = GameProcess.RunProgram(program, Path.GetPathRoot(_dir), new Dictionary<string, string?>(), GameProcess.Timeout, "--help");
        Assert.True(help.ExitCode == 0, help.Stderr);
        Assert.Contains("Usage: herdline", help.Stdout);

        var play = GameProcess.RunProgram(program, elsewhere, new Dictionary<string, string?>(), GameProcess.Timeout,
            "--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(play.ExitCode == 0, play.Stdout + play.Stderr);
        Assert.Matches(new Regex("^level 1 \"[^\"]+\": won,", RegexOptions.Multiline), play.Stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "settings.json")), "the run saved nothing in its data folder");
    }

    // A self-contained publish in build folders of its own, so it never races a build of the worktree's Release output.
    string Publish(string runtime)
    {
        string repository = Path.GetDirectoryName(ContentRoot.Locate())!;
        string output = Path.Combine(_dir, "out-" + runtime);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : GameProcess.FindOnPath("dotnet") ?? "dotnet";
        var publish = GameProcess.RunProgram(dotnet, repository, new Dictionary<string, string?>(), PublishTimeout,
            "publish", Path.Combine(repository, "src", "Desktop"), "-c", "Release", "-r", runtime,
            "--self-contained", "-o", output, "--artifacts-path", Path.Combine(_dir, "build"), "--disable-build-servers", "-v", "quiet", "-nologo");
        Assert.True(publish.ExitCode == 0, publish.Stdout + publish.Stderr);
        return output;
    }
}
