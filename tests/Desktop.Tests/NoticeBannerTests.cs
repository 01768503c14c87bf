/*
 * Steps the banner through a made-up clock and checks that waiting notices appear one at a time.
 * The notice queue is static, so it is cleared before and after the test.
 */
using Engine;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Ui;

namespace Desktop.Tests;

public sealed class NoticeBannerTests : IDisposable
{
    public NoticeBannerTests() => PlayerNotices.Clear();
    public void Dispose() => PlayerNotices.Clear();

    [Fact]
    public void Each_notice_is_shown_once_for_its_time_then_the_next()
    {
        var banner = new NoticeBanner(new TextPainter(new FontBook()));
        PlayerNotices.Post("Your save was damaged and has been repaired; a copy was kept.");
        PlayerNotices.Post("Progress cannot be saved right now; see the log.");
        // Posted again while the first copy still waits, so it must not appear twice.
        PlayerNotices.Post("Your save was damaged and has been repaired; a copy was kept.");
        var shown = new List<string?>();
        for (double t = 0; t < 20; t += 0.5)
        {
            banner.Update(t);
            // Only changes are noted, so 40 steps shrink to three entries; the closing null means
            // nothing is showing.
            if (shown.Count == 0 || shown[^1] != banner.Showing) shown.Add(banner.Showing);
        }
        Assert.Equal(["Your save was damaged and has been repaired; a copy was kept.", "Progress cannot be saved right now; see the log.", null], shown);
    }
}
