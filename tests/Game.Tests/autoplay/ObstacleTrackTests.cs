/*
 * Feeds ObstacleTrack made-up motion at 60 samples a second and checks its forecast of the ground
 * an obstacle will cover. Still, not yet repeating and repeating obstacles are each tried.
 */
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

public class ObstacleTrackTests
{
    // A 1.4-wide block sliding to and fro between lateral -3 and +3 once every 2 s.
    static Footprint Slider(float t)
    {
        float phase = t % 2f / 2f;
        // Position 0 at 0.5 s, +3 at 1 s, 0 again at 1.5 s.
        float x = phase < 0.5f ? -3f + 12f * phase : 3f - 12f * (phase - 0.5f);
        return new Footprint(10f, 11.4f, x - 0.7f, x + 0.7f);
    }

    static ObstacleTrack Watch(Func<float, Footprint> motion, float seconds)
    {
        var track = new ObstacleTrack();
        for (float t = 0f; t <= seconds + 1e-4f; t += 1f / 60f) track.Observe(t, motion(t));
        return track;
    }

    [Fact]
    public void A_still_obstacle_is_expected_where_it_stands()
    {
        var block = new Footprint(5f, 6f, -1f, 1f);
        var track = Watch(_ => block, 1f);
        Assert.True(track.IsStill);
        Assert.Equal(block, track.Predict(0.5f, 2f));
    }

    [Fact]
    public void A_slider_is_expected_anywhere_it_has_been_until_its_period_shows()
    {
        // 1.2 s is little more than half a cycle, so no repeat can be seen yet and Period stays 0.
        var track = Watch(Slider, 1.2f);
        Assert.Equal(0f, track.Period);
        Assert.Equal(track.Sweep, track.Predict(0.5f, 0.6f));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1.7f, 1.7f)]
    public void A_slider_seen_repeating_is_predicted_a_period_back(float from, float to)
    {
        const float seen = 4.5f;
        var track = Watch(Slider, seen);
        Assert.True(track.Period is > 1.9f and < 2.1f, $"period {track.Period}");

        // Times given to Predict count from the last observation, hence seen + t for the real
        // motion below.
        var predicted = track.Predict(from, to);
        var actual = Footprint.Empty;
        for (float t = from; t <= to + 1e-4f; t += 0.05f) actual = actual.Union(Slider(seen + t));
        Assert.True(predicted.Distance(actual) < 0.8f, $"predicted {predicted}, moved through {actual}");
        // The full sweep is about 7.4 wide, so the forecast must stay under about 6.4.
        Assert.True(predicted.LateralMax - predicted.LateralMin < track.Sweep.LateralMax - track.Sweep.LateralMin - 1f, "the prediction is no narrower than the whole sweep");
    }
}
