/*
 * Saves sample runs through a RecordingStore in a temporary folder and checks what it keeps. Save
 * both adds the run to the list returned by Runs and decides whether it replaces the best of its
 * level, which Best reads back. The samples use level index 4, hence the 4 passed to Best and
 * BestPath.
 */
using Vesk.Replay;

namespace Game.Tests.Replay;

/// <summary>The recordings folder keeps the newest runs and the best won run of each level.</summary>
public sealed class RecordingStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Runs_beyond_the_kept_number_are_removed_oldest_first()
    {
        var store = new RecordingStore(_dir);
        var written = new List<string>();
        for (int i = 0; i < RecordingStore.KeptRuns + 5; i++)
        {
            var (header, frames) = RecordingFileTests.Sample(coins: i % 3);
            written.Add(store.Save(header, frames));
        }
        // Runs 0 to 4 are gone and the rest are listed oldest first. Coins cycle through 0, 1 and
        // 2 with equal times, so run 2 stays the best: its own recording is removed, yet the best
        // file remains.
        Assert.Equal(written[^RecordingStore.KeptRuns..], store.Runs());
        Assert.True(File.Exists(store.BestPath(4)));
    }

    [Theory]
    [InlineData(10, 20f, 11, 30f, true)]
    [InlineData(10, 20f, 10, 19f, true)]
    [InlineData(10, 20f, 10, 20f, false)]
    [InlineData(10, 20f, 9, 5f, false)]
    public void A_won_run_becomes_the_best_with_more_coins_or_as_many_sooner(int coins, float seconds, int nextCoins, float nextSeconds, bool replaces)
    {
        var store = new RecordingStore(_dir);
        var (first, frames) = RecordingFileTests.Sample(coins, seconds);
        store.Save(first, frames);
        var (next, _) = RecordingFileTests.Sample(nextCoins, nextSeconds);
        store.Save(next, frames);

        var best = store.Best(4)!.Level!;
        // Comparing coins and seconds together shows that both come from the same run; a full tie
        // keeps the earlier one.
        Assert.Equal(replaces ? (nextCoins, nextSeconds) : (coins, seconds), (best.Coins, best.Seconds));
    }

    [Fact]
    public void A_lost_run_is_never_the_best_and_a_damaged_best_gives_way()
    {
        var store = new RecordingStore(_dir);
        var (header, frames) = RecordingFileTests.Sample();
        store.Save(header with { Levels = [header.Level! with { Won = false, Coins = 500 }] }, frames);
        Assert.Null(store.Best(4));

        store.Save(header, frames);
        // Three bytes are no readable recording, so Best gives null instead of throwing, and even
        // a run with 1 coin then takes the place of the one with 10.
        File.WriteAllBytes(store.BestPath(4), [1, 2, 3]);
        Assert.Null(store.Best(4));
        store.Save(header with { Levels = [header.Level! with { Coins = 1 }] }, frames);
        Assert.Equal(1, store.Best(4)!.Level!.Coins);
    }
}
