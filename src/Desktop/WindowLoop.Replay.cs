using Engine;
using Vesk.Replay;

namespace Herdline.Desktop;

/// <summary>Replays in the window: a recording played on a throwaway save, the frames before its level run through unseen.</summary>
internal static partial class WindowLoop
{
    /// <summary>Frames the last picture of a replay stays before the window goes back.</summary>
    const int ReplayLingerFrames = 90;
    /// <summary>Frames run unseen per drawn frame on the way to the recorded level's start.</summary>
    const int FastForwardFrames = 300;

    /// <summary>Recorded frames run at most per drawn frame, when the window draws slower than the run was played.</summary>
    const int CatchUpFrames = 8;

    static string? s_replayAsked;
    static double s_replayClock;

    static Outcome RunReplay(LaunchOptions options, RunRecording recording, View view, QuitSignal quit, TextWriter stderr)
    {
        string? previous = DataDirectory.Override;
        string folder = Path.Combine(Path.GetTempPath(), "herdline-replay-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Override = folder;
        SettingsStore.Reload();
        var runtime = new Runtime(new SimulatedClock());
        ReplaySession? session = null;
        s_replayClock = 0;
        try
        {
            ReplaySession.Restore(recording);
            if (!GameHost.TryBegin(options with { Seed = recording.Seed, ReplayPath = options.ReplayPath ?? "the run just played" }, stderr)) return Outcome.Failed;
            session = new ReplaySession(recording) { Output = Console.Out, CurrentContentId = RunRecorder.Current?.ContentId ?? "" };
            var outcome = Frames(options, runtime, view, quit, stderr, session);
            if (outcome == Outcome.ReplayEnded && session.Finished && session.Finish().Divergence is string why) stderr.WriteLine($"herdline: {why}");
            return outcome;
        }
        finally
        {
            runtime.Dispose();
            DataDirectory.Override = previous;
            SettingsStore.Reload();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // Runs the recorded frames that fit in the time this window frame took (so the replay keeps
    // the pace it was played at), after the unseen ones before the level; false once they are over.
    static bool StepReplay(ReplaySession replay, Runtime runtime, float frameTime, ref int lingered)
    {
        if (replay.Finished)
        {
            lingered++;
            return false;
        }
        int start = replay.Recording.Level?.StartFrame ?? 0;
        for (int i = 0; i < FastForwardFrames && replay.Played + 1 < start && !replay.Finished; i++)
        {
            replay.Step(f => runtime.RunFrame(f.DeltaTime));
            runtime.EndFrame();
        }
        if (replay.Finished) return false;
        s_replayClock = Math.Min(s_replayClock + frameTime, 0.5);
        for (int i = 1; i < CatchUpFrames && !replay.Finished && replay.Played + 1 < replay.Recording.FrameCount; i++)
        {
            float next = replay.Recording.Frames[replay.Played].DeltaTime + replay.Recording.Frames[replay.Played + 1].DeltaTime;
            if (s_replayClock < next) break;
            s_replayClock -= replay.Recording.Frames[replay.Played].DeltaTime;
            replay.Step(f => runtime.RunFrame(f.DeltaTime));
            runtime.EndFrame();
        }
        s_replayClock = Math.Max(0.0, s_replayClock - replay.Recording.Frames[replay.Played].DeltaTime);
        replay.Step(f => runtime.RunFrame(f.DeltaTime));
        return true;
    }
}
