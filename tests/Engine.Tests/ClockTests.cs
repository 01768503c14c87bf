using Engine;

namespace Engine.Tests;

public class ClockTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, float expectedGameTime)
    {
        Time.TimeScale = scale;
        _host.FrameTime = 0.1f;
        _host.Step(10);
        Assert.Equal(expectedGameTime, Time.GameTime, 3);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Fixed_steps_come_from_the_accumulator()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _host.Runtime.FixedDeltaTime = 0.02f;
        _host.StepOnce(0.05f); // 2 steps, 0.01 left over
        Assert.Equal(2, counter.steps - 0);
        _host.StepOnce(0.01f); // 0.02 accumulated: 1 step
        Assert.Equal(3, counter.steps);
        _host.StepOnce(0.005f);
        Assert.Equal(3, counter.steps);
        Time.TimeScale = 0f;
        _host.StepOnce(0.1f);
        Assert.Equal(3, counter.steps);
    }

    [Fact]
    public void A_very_long_frame_is_clamped()
    {
        _host.StepOnce(10f);
        Assert.True(Time.DeltaTime <= Time.MaximumDeltaTime + 1e-6f);
    }
}
