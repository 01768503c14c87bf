/*
 * Checks how PhysicsBody and its shapes move in the physics world and how they exchange positions
 * with their scene objects. A test places objects through PhysicsScene, sets velocities, forces or
 * transforms, runs fixed steps and compares the result with a value worked out by hand. A step
 * lasts 0.02 s, so 50 steps make one second. Transforms written by code reach the world at the
 * next step, so a test must step before it queries the new place.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Capsule_on_a_floor_stays_upright_and_slides_at_the_given_velocity()
    {
        _scene.Floor();
        var runner = _scene.Runner("Runner", new Vec3(0f, 0.02f, 0f));
        var body = runner.GetComponent<PhysicsBody>()!;
        // Lets the capsule settle from its start 0.02 above the floor before it gets its velocity.
        _scene.Step(10);
        body.Velocity = new Vec3(1f, 0f, 2f);
        // Turning about x or z would tip the capsule over, and 30 rad/s would do so within a few
        // steps. An upright dot product of at least 0.9999 allows less than one degree of lean.
        body.AddTorque(new Vec3(30f, 0f, 30f), ForceMode.VelocityChange);

        _scene.Step(50);

        // One second at (1, 0, 2) m/s moves the runner by 1 in x and 2 in z. The narrow range also
        // shows that the floor does not slow it down.
        Assert.InRange(runner.Position.X, 0.95f, 1.05f);
        Assert.InRange(runner.Position.Z, 1.95f, 2.05f);
        Assert.InRange(runner.Position.Y, -0.02f, 0.02f);
        Assert.InRange(Vec3.Dot(runner.Up, Vec3.UnitY), 0.9999f, 1.0001f);
        Assert.Equal(2f, body.Velocity.Z, 2);
        Assert.Equal(runner.Position, body.Position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2.5f)]            // 10 N on 2 kg for 0.5 s
    [InlineData(ForceMode.Acceleration, 5f)]       // 10 m/s² for 0.5 s
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N·s on 2 kg, once
    [InlineData(ForceMode.VelocityChange, 10f)]    // once
    public void Force_modes_change_the_velocity_as_documented(ForceMode mode, float expected)
    {
        var ball = _scene.Ball("Ball", new Vec3(0f, 5f, 0f), gravity: false);
        var body = ball.GetComponent<PhysicsBody>()!;
        body.mass = 2f;
        // Force and Acceleration act for the length of one step, so they are added every time: 25
        // steps of 0.02 s make 0.5 s, and 10 / 2 * 0.5 = 2.5 m/s. The other two modes change the
        // velocity at once and are added in the first round only.
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        for (int i = 0; i < 25; i++)
        {
            if (continuous || i == 0) body.AddForce(new Vec3(10f, 0f, 0f), mode);
            _scene.Step();
        }
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void Torque_impulse_uses_the_inertia_and_rotation_locks_hold()
    {
        var free = _scene.Ball("Free", new Vec3(0f, 5f, 0f), gravity: false).GetComponent<PhysicsBody>()!;
        var locked = _scene.Ball("Locked", new Vec3(5f, 5f, 0f), gravity: false).GetComponent<PhysicsBody>()!;
        // Without drag, the spin read after the step is the one the torque gave.
        free.angularDrag = locked.angularDrag = 0f;
        locked.FreezeRotation = RotationLocks.X | RotationLocks.Z;
        _scene.Step();
        // Solid sphere r = 0.5, m = 1: I = 0.4 m r² = 0.1.
        free.AddTorque(new Vec3(0f, 1f, 0f), ForceMode.Impulse);
        // VelocityChange leaves out the inertia, so y turns at exactly 3, while the locks on x and
        // z swallow the 2 and the 4.
        locked.AddTorque(new Vec3(2f, 3f, 4f), ForceMode.VelocityChange);
        _scene.Step();
        // Impulse divided by inertia: 1 / 0.1 = 10 rad/s.
        Assert.Equal(10f, free.AngularVelocity.Y, 2);
        Assert.Equal(0f, locked.AngularVelocity.X, 4);
        Assert.Equal(3f, locked.AngularVelocity.Y, 3);
        Assert.Equal(0f, locked.AngularVelocity.Z, 4);
    }

    [Fact]
    public void Gravity_is_per_body_and_per_world()
    {
        var falling = _scene.Ball("Falling", new Vec3(0f, 10f, 0f));
        var floating = _scene.Ball("Floating", new Vec3(3f, 10f, 0f), gravity: false);
        _scene.Step(50);
        // One second of free fall covers 0.5 * 9.81 = 4.905 m, down to about 5.1. The allowance of
        // 0.2 leaves room for the error of stepping, about 0.1 m for a simple Euler scheme.
        Assert.InRange(falling.Position.Y, 10f - 0.5f * 9.81f - 0.2f, 10f - 0.5f * 9.81f + 0.2f);
        Assert.Equal(10f, floating.Position.Y, 4);

        // Gravity now points up at 2 m/s², so one second lifts the ball by 0.5 * 2 = 1 m, from 10
        // to 11. The body floated until then because its own gravity flag was off.
        PhysicsWorld.Gravity = new Vec3(0f, 2f, 0f);
        floating.GetComponent<PhysicsBody>()!.UseGravity = true;
        _scene.Step(50);
        Assert.InRange(floating.Position.Y, 10.9f, 11.1f);
        Assert.Equal(new Vec3(0f, 2f, 0f), PhysicsWorld.Gravity);
    }

    [Fact]
    public void Kinematic_body_is_moved_only_by_code_never_by_contacts_or_its_velocity()
    {
        var wall = new SceneObject("Wall") { Position = new Vec3(0f, 1f, 3f) };
        var wallBody = PhysicsScene.Add<PhysicsBody>(wall, b => { b.isKinematic = true; b.useGravity = false; });
        PhysicsScene.Add<BoxShape>(wall, b => b.size = new Vec3(4f, 2f, 1f));
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 0f), gravity: false);
        ball.GetComponent<PhysicsBody>()!.Velocity = new Vec3(0f, 0f, 8f);
        // A kinematic body stores this velocity and returns it unchanged, but is not moved by it.
        wallBody.Velocity = new Vec3(0f, 0f, 5f);

        _scene.Step(50);

        Assert.Equal(new Vec3(0f, 1f, 3f), wall.Position);
        Assert.Equal(new Vec3(0f, 0f, 5f), wallBody.Velocity);
        // The wall's near face is at 3 - 0.5 = 2.5. At 8 m/s the ball would be at z = 8 after a
        // second if the wall had not stopped it.
        Assert.True(ball.Position.Z < 2.6f);

        // Writing the transform is what moves a kinematic body: the step copies the new place into
        // the world and leaves the object where it was put.
        wall.Position = new Vec3(0f, 1f, 10f);
        _scene.Step();
        Assert.Equal(new Vec3(0f, 1f, 10f), wallBody.Position);
        Assert.Equal(new Vec3(0f, 1f, 10f), wall.Position);
    }

    [Fact]
    public void Kinematic_body_moved_by_code_pushes_what_it_meets_but_a_long_jump_is_a_teleport()
    {
        var paddle = new SceneObject("Paddle") { Position = new Vec3(0f, 1f, 0f) };
        PhysicsScene.Add<PhysicsBody>(paddle, b => { b.isKinematic = true; b.useGravity = false; });
        PhysicsScene.Add<BoxShape>(paddle, b => b.size = new Vec3(2f, 2f, 0.2f));
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 1f), gravity: false);
        var ballBody = ball.GetComponent<PhysicsBody>()!;
        for (int i = 0; i < 50; i++)
        {
            // 0.04 m per step of 0.02 s is 2 m/s. The paddle covers 2 m in all, and the ball it
            // pushes takes on roughly that speed.
            paddle.Position += new Vec3(0f, 0f, 0.04f);
            _scene.Step();
        }
        Assert.InRange(paddle.Position.Z, 1.99f, 2.01f);
        Assert.True(ball.Position.Z > 2.5f, "the paddle pushed the ball along");
        Assert.InRange(ballBody.Velocity.Z, 1.5f, 2.5f);

        ballBody.Velocity = Vec3.Zero;
        // Puts the resting ball at z = 10, on the line between the paddle at 2 and its target at
        // 20, so that a sweep along the way would hit it. The step brings the ball's new place
        // into the world first.
        ball.Position = new Vec3(0f, 1f, 10f);
        _scene.Step();
        // 18 m in one step counts as a teleport: the body arrives, but gets no speed that could be
        // passed to the ball.
        paddle.Position = new Vec3(0f, 1f, 20f);
        _scene.Step(2);
        Assert.Equal(new Vec3(0f, 1f, 20f), paddle.Position);
        Assert.Equal(new Vec3(0f, 1f, 20f), paddle.GetComponent<PhysicsBody>()!.Position);
        Assert.True(ballBody.Velocity.Length() < 0.01f, "a teleport does not sweep the ball away");
    }

    [Fact]
    public void Switching_kinematic_off_restores_the_velocity_it_holds()
    {
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 0f), gravity: false);
        var body = ball.GetComponent<PhysicsBody>()!;
        body.IsKinematic = true;
        // Velocity set while kinematic is kept but not acted on. Once the switch is off, ten steps
        // move the ball 3 * 0.2 = 0.6 m.
        body.Velocity = new Vec3(0f, 0f, 3f);
        _scene.Step(10);
        Assert.Equal(0f, ball.Position.Z);
        body.IsKinematic = false;
        _scene.Step(10);
        Assert.InRange(ball.Position.Z, 0.59f, 0.61f);
    }

    [Fact]
    public void Written_transforms_reach_the_world_at_the_next_step()
    {
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 0f), gravity: false);
        var body = ball.GetComponent<PhysicsBody>()!;
        _scene.Step();
        ball.Position = new Vec3(5f, 1f, 0f);
        // Until the next step the body still reports the old place, and a ray through the new one
        // finds nothing.
        Assert.Equal(new Vec3(0f, 1f, 0f), body.Position);
        Assert.False(PhysicsWorld.Raycast(new Vec3(5f, 5f, 0f), -Vec3.UnitY, out _, 10f));
        _scene.Step();
        Assert.Equal(new Vec3(5f, 1f, 0f), body.Position);
        Assert.True(PhysicsWorld.Raycast(new Vec3(5f, 5f, 0f), -Vec3.UnitY, out var hit, 10f));
        Assert.Equal(ball, hit.SceneObject);
    }

    [Fact]
    public void Child_shapes_ride_on_the_nearest_body_and_fall_back_to_static()
    {
        var root = new SceneObject("Root") { Position = new Vec3(0f, 5f, 0f) };
        var body = PhysicsScene.Add<PhysicsBody>(root, b => b.useGravity = false);
        var child = new SceneObject("Child", root) { LocalPosition = new Vec3(2f, 0f, 0f) };
        // The child has a shape but no body of its own, so the shape attaches to the body on its
        // parent and moves 1 m with it in a second.
        var shape = PhysicsScene.Add<SphereShape>(child);
        Assert.Same(body, shape.AttachedBody);

        body.Velocity = new Vec3(0f, 0f, 1f);
        _scene.Step(50);
        Assert.InRange(child.Position.Z, 0.99f, 1.01f);
        Assert.True(PhysicsWorld.Raycast(new Vec3(2f, 10f, child.Position.Z), -Vec3.UnitY, out var hit, 20f));
        Assert.Same(shape, hit.Shape);

        // Without an enabled body above it the shape turns static: it stops moving, yet rays still
        // hit it.
        body.Enabled = false;
        Assert.Null(shape.AttachedBody);
        _scene.Step(10);
        Assert.InRange(child.Position.Z, 0.99f, 1.01f);
        Assert.True(PhysicsWorld.Raycast(new Vec3(2f, 10f, child.Position.Z), -Vec3.UnitY, out hit, 20f));
        Assert.Same(shape, hit.Shape);
    }
}
