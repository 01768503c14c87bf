/*
 * Checks when a system created during another system's turn starts taking part. Starter asks for
 * Late in its fixed step, which creates it, and Late counts the passes it receives.
 */
namespace Engine.Tests;

public class RuntimeSystemTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Late : IRuntimeSystem
    {
        public int FixedSteps, Frames;
        public int Order => -1;
        public void FixedStep(float dt) => FixedSteps++;
        public void Frame() => Frames++;
    }

    sealed class Starter : IRuntimeSystem
    {
        /// <summary>
        /// GetSystem creates the system if it is missing, whereas the test looks it up with
        /// FindSystem, which would not hide a missing one.
        /// </summary>
        public void FixedStep(float dt) => Runtime.Current.GetSystem<Late>();
    }

    [Fact]
    public void A_system_created_inside_another_systems_turn_joins_from_the_next_pass()
    {
        // Equal fixed and frame times make the first Step include a fixed pass, in which Late is
        // created. Late misses that pass but joins the frame pass that follows, giving counts of 0
        // and 1.
        _host.Runtime.FixedDeltaTime = 0.02f;
        _host.FrameTime = 0.02f;
        _host.Runtime.AddSystem(new Starter());
        _host.Step();
        var late = _host.Runtime.FindSystem<Late>();
        Assert.NotNull(late);
        Assert.Equal(0, late.FixedSteps);
        Assert.Equal(1, late.Frames);
        _host.Step();
        Assert.True(late.FixedSteps > 0);
    }
}
