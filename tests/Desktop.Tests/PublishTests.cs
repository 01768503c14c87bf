using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// The game as a player installs it: a self-contained publish into a folder of its own, started
/// from elsewhere, carrying its content with it; the other systems' publishes build.
/// </summary>
public sealed class PublishTests(PublishTests.Folder folder) : IClassFixture<PublishTests.Folder>
{
    static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(6);

    /// <summary>One folder for the class: the publishes share their build of the engine and the game.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herdline-publish-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    readonly string _dir = folder.Path;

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

    [Theory]
    [InlineData("win-x64", "Herdline.exe", "raylib.dll")]
    [InlineData("osx-arm64", "Herdline", "libraylib.dylib")]
    public void The_other_systems_publishes_build_with_the_program_its_native_library_and_the_content(string runtime, string program, string library)
    {
        string output = Publish(runtime);
        foreach (string file in new[] { program, library, Path.Combine(ContentRoot.FolderName, ContentRoot.Marker) })
            Assert.True(File.Exists(Path.Combine(output, file)), $"the {runtime} publish has no {file}");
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
