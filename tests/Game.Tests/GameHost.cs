using Engine;
using Vesk;

namespace Game.Tests;

/// <summary>A headless engine with the game's start-up done; dispose to tear down.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }

    public GameHost(string? dataDirectory = null, int seed = 1)
    {
        Host = new HeadlessHost(dataDirectory, seed);
        GameSetup.Initialize();
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public IReadOnlyList<LogEntry> Log => Host.LogEntries;

    public void Dispose() => Host.Dispose();
}
