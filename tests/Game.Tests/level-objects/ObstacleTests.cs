/*
 * Tests Obstacle on bare scene objects in a headless host: its reaction to contact, its rolling
 * when pushed, and the defaults and names that content depends on. Contact goes to an optional
 * animator as a trigger, while a push moves the object and turns it by the angle a wheel of its
 * radius would make.
 */
using Engine;
using Engine.Animation;
using Engine.Content;

namespace Game.Tests.level_objects;

public class ObstacleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Contact_sets_the_animator_trigger_and_is_ignored_without_one()
    {
        var o = new SceneObject("Spikes");
        var obstacle = o.AddComponent<Obstacle>();
        obstacle.OnContact();

        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddTrigger("OnContact");
        obstacle.animator = animator;
        obstacle.OnContact();
        Assert.Equal(1, animator.TriggerCount("OnContact"));
        // The trigger is addressed by hash, so a controller must name its parameter exactly
        // OnContact to react.
        Assert.Equal(Animator.StringToHash("OnContact"), Obstacle.Contact);

        // The obstacle's field still refers to the destroyed animator, and contact must treat that
        // like having none.
        EngineObject.DestroyImmediate(animator);
        obstacle.OnContact();
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// The quarter turn tells the object's own x axis apart from the world's; at yaw 0 they
    /// coincide.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Pushing_rolls_about_the_own_x_axis_by_the_wheel_angle_and_moves_the_distance(float yaw)
    {
        var o = new SceneObject("Roller") { Position = new Vec3(1f, 1f, 2f), Rotation = Quat.Euler(0f, yaw, 0f) };
        var obstacle = o.AddComponent<Obstacle>();
        obstacle.radius = 0.5f;
        obstacle.type = ObstacleType.EndObstacle;
        Vec3 axisBefore = o.Right;

        // Distance 0.5 over radius 0.5 gives a roll of 1 radian, the 57.29578 degrees expected
        // below.
        obstacle.PushObstacle(0.5f, new Vec3(0f, 0f, 1f));

        // The push direction is taken in world space: z goes from 2 to 2.5 at either yaw.
        Assert.Equal(new Vec3(1f, 1f, 2.5f), o.Position);
        // With the roll on the right of the product, it turns about the object's own x axis after
        // the yaw.
        var expected = Quat.Euler(0f, yaw, 0f) * Quat.AngleAxis(57.29578f, Vec3.UnitX);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quat.Dot(expected, o.Rotation)) > 0.99999f);
        Assert.True(Vec3.Distance(axisBefore, o.Right) < 1e-5f, "the roll keeps the rolling axis");
    }

    [Fact]
    public void Pushing_without_a_radius_moves_without_rolling_and_warns_once()
    {
        var o = new SceneObject("Roller");
        var obstacle = o.AddComponent<Obstacle>();
        // The radius is still 0, so no roll angle can be computed. Each push moves 0.5, which adds
        // up to z 1, and the second one adds no further warning.
        obstacle.PushObstacle(0.5f, Vec3.UnitZ);
        obstacle.PushObstacle(0.5f, Vec3.UnitZ);
        Assert.Equal(new Vec3(0f, 0f, 1f), o.Position);
        Assert.Equal(Quat.Identity, o.Rotation);
        Assert.Single(_host.LogEntries, e => e.Level == LogLevel.Warning);
        // Guards against a division by the zero radius leaking NaN or infinity into the rotation.
        Assert.True(float.IsFinite(o.Rotation.X));
    }

    [Fact]
    public void Obstacle_types_keep_their_numbers_and_content_names()
    {
        Assert.Equal([0, 1, 2], Enum.GetValues<ObstacleType>().Select(t => (int)t));
        var fresh = new Obstacle();
        Assert.True(fresh.isActive);
        Assert.Equal(ObstacleType.Kill, fresh.type);
        Assert.Equal(0f, fresh.radius);
        // Content refers to components by name, and those names are looked up after the game's
        // setup has run.
        Vesk.GameSetup.Initialize();
        Assert.True(ContentTypes.TryResolve("Obstacle", out var t) && t == typeof(Obstacle));
        Assert.True(ContentTypes.TryResolve("Collector", out t) && t == typeof(Collector));
    }
}
