/*
 * Spoils one body in a running scene with each of several bad states, then checks that the body's
 * object is deactivated with a single warning while its neighbour keeps simulating. Each fault is
 * a delegate applied to the ball between two runs of steps, and its description doubles as the
 * failure message.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LostBodyTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, Action<SceneObject>> Faults => new()
    {
        { "a position that is not a number", o => o.Position = new Vec3(float.NaN, 1, 0) },
        { "an infinite velocity", o => o.GetComponent<PhysicsBody>()!.Velocity = new Vec3(0, float.PositiveInfinity, 0) },
        { "a position far out of the world", o => o.Position = new Vec3(0, 1e9f, 0) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_body_gone_bad_is_taken_out_with_one_warning_and_the_rest_of_the_world_steps_on(string fault, Action<SceneObject> spoil)
    {
        _scene.Floor();
        var bad = _scene.Ball("Bad", new Vec3(5, 3, 0));
        var good = _scene.Ball("Good", new Vec3(-5, 3, 0));
        _scene.Step(5);
        spoil(bad);
        _scene.Step(50);

        Assert.False(bad.ActiveSelf, fault);
        // Single fails on a repeated warning as well as on a missing one, so the report must not
        // recur during the 50 steps.
        var warning = Assert.Single(_scene.Host.LogEntries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("Bad", warning.Message);
        Assert.Equal(0, _scene.Host.ErrorCount);
        // The good ball fell and came to rest on the floor.
        Assert.InRange(good.Position.Y, 0.4f, 0.6f);
    }
}
