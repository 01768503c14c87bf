/*
 * Kills the autoplaying game at random moments, eight times on one data folder, and reads the save
 * after each kill. A balance the game has printed counts as banked, so the coins on disk may be
 * above it but not below. The folder is kept between rounds, so each start meets what the last
 * kill left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Desktop.Tests;

/// <summary>The save survives the process being killed at any moment, mid-write included.</summary>
public sealed class KillMidSaveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_game_killed_again_and_again_leaves_a_readable_save_never_below_the_last_banked_balance()
    {
        // The seed goes into the failure messages so that the same waits can be used again.
        int seed = Environment.TickCount & 0xFFFF;
        var random = new Random(seed);
        var balanceLine = new Regex(@"balance (\d+), ");
        int banked = 0;
        for (int kill = 0; kill < 8; kill++)
        {
            var lines = new List<string>();
            using (var game = Start())
            {
                // The handler runs on another thread, hence the lock; null data marks the end of
                // the stream.
                game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
                game.BeginOutputReadLine();
                // Nobody looks at stderr, but it must be drained or a full pipe could stall the
                // game.
                game.BeginErrorReadLine();
                Thread.Sleep(1500 + random.Next(3500));
                game.Kill();
                // Without a time limit this also waits for the output handlers, so the list is
                // complete when it is read.
                game.WaitForExit();
            }
            lock (lines)
                foreach (var line in lines)
                    if (balanceLine.Match(line) is { Success: true } m) banked = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);

            string save = Path.Combine(_dir, SettingsStore.FileName);
            // A kill can come before the first save is written.
            if (!File.Exists(save)) continue;
            // A half-written file makes Deserialize throw, which fails the test as well.
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(save));
            Assert.True(values is not null, $"seed {seed}, kill {kill}: the save does not read");
            int balance = values!.GetValueOrDefault("coinAmount");
            Assert.True(balance >= banked, $"seed {seed}, kill {kill}: balance {balance} on disk, {banked} banked before the kill");
        }
    }

    Process Start()
    {
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Herdline.exe" : "Herdline");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // So many levels that the run should not end by itself before the kill.
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", "1000", "--data-dir", _dir }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
