using Herdline.Desktop;

namespace Desktop.Tests;

/// <summary>The built program as a process of its own: what a player or a script sees on the command line.</summary>
public class ProcessTests
{
    [Fact]
    public void BadFlag_ExitsWithTwo_NamingTheFlag_AndShowingTheUsage()
    {
        var result = GameProcess.Run(new Dictionary<string, string?>(), "--frames");
        Assert.Equal(Program.ExitUsage, result.ExitCode);
        Assert.StartsWith("herdline: --frames needs a value", result.Stderr);
        Assert.Contains("Usage: herdline [options]", result.Stderr);
    }

    [Fact]
    public void WithoutADisplay_TheWindowedGameSaysSo_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(Program.ExitFailure, result.ExitCode);
        Assert.Contains("--headless", result.Stderr);
    }
}
