using Engine.Physics;
using Engine.Physics.Jitter;

namespace Engine.Tests.Physics;

/// <summary>
/// Poses written by code that the world takes without rebuilding its tree around the body (a
/// runner turned about the vertical, a nudge within the tree's margin) reach contacts and
/// triggers exactly as poses the tree is rebuilt for.
/// </summary>
public class PlacementTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    public void Dispose() => _scene.Dispose();

    public enum Write { Nothing, Facing, Nudge, Jump }

    /// <summary>
    /// A runner walks at 2 m/s through a trigger gate and into a wall; each step code writes its
    /// facing (a turn about the vertical), nudges it forward by a centimetre, or jumps it forward
    /// by four metres once.
    /// </summary>
    [Theory]
    [InlineData(Write.Nothing)]
    [InlineData(Write.Facing)]
    [InlineData(Write.Nudge)]
    [InlineData(Write.Jump)]
    public void A_runner_whose_pose_code_writes_meets_gate_and_wall_as_one_left_alone(Write write)
    {
        var gate = _scene.StaticBox("Gate", new Vec3(0f, 1f, 6f), new Vec3(4f, 2f, 0.5f), trigger: true);
        var gateJournal = gate.AddComponent<ContactJournal>();
        var wall = _scene.StaticBox("Wall", new Vec3(0f, 1f, 12f), new Vec3(4f, 2f, 0.5f));
        var wallJournal = wall.AddComponent<ContactJournal>();
        var runner = _scene.Runner("Runner", new Vec3(0f, 0f, 0f), gravity: false);
        var journal = runner.AddComponent<ContactJournal>();
        var body = runner.GetComponent<PhysicsBody>()!;
        PhysicsWorld.QueriesHitTriggers = false;
        _scene.Step(5);

        for (int step = 0; step < 300; step++)
        {
            body.Velocity = new Vec3(0f, 0f, 2f);
            switch (write)
            {
                case Write.Facing:
                    runner.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, 0.3f * MathF.Sin(step * 0.2f));
                    break;
                case Write.Nudge:
                    runner.Position += new Vec3(0f, 0f, 0.01f);
                    break;
                case Write.Jump when step == 10:
                    runner.Position += new Vec3(0f, 0f, 4f);
                    break;
            }
            _scene.Step();
            // Wherever code put it, the world's own queries find it there after the step.
            if (write != Write.Nothing && step < 150)
                Assert.True(PhysicsWorld.Raycast(runner.Position + new Vec3(0f, 0.5f, -3f), Vec3.UnitZ, out var hit, 10f) && hit.SceneObject == runner,
                    $"step {step}: a ray along the road does not find the runner at {runner.Position}");
        }

        Assert.Equal(["TriggerEnter:Gate", "TriggerStay:Gate", "TriggerExit:Gate", "CollisionEnter:Wall", "CollisionStay:Wall"], journal.Folded());
        Assert.Equal(["TriggerEnter:Runner", "TriggerStay:Runner", "TriggerExit:Runner"], gateJournal.Folded());
        Assert.Equal(["CollisionEnter:Runner", "CollisionStay:Runner"], wallJournal.Folded());
        // Held by the wall: its capsule (radius 0.25) against the wall's near face at z = 11.75.
        Assert.InRange(runner.Position.Z, 11.4f, 11.6f);
        Assert.InRange(runner.Position.Y, -0.01f, 0.01f);
        Assert.InRange(runner.Position.X, -0.01f, 0.01f);
    }

    /// <summary>A ball put by code a centimetre into a wall, from near by (inside the tree's margin) or from afar, touches it in that very step.</summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.05f, true)]
    [InlineData(5f, false)]
    public void A_body_put_into_a_wall_by_code_touches_it_in_the_next_step(float gap, bool turned)
    {
        var wall = _scene.StaticBox("Wall", new Vec3(0f, 1f, 3f), new Vec3(4f, 2f, 0.5f));
        float face = 3f - 0.25f;
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, face - 0.25f - gap), radius: 0.25f, gravity: false);
        var journal = ball.AddComponent<ContactJournal>();
        _scene.Step(3);
        Assert.Empty(journal.Entries);

        ball.Position = new Vec3(0f, 1f, face - 0.24f);
        if (turned) ball.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, 0.5f);
        _scene.Step();
        Assert.Equal(["CollisionEnter:Wall"], journal.Entries);
    }

    [Fact]
    public void The_pair_table_keeps_room_for_a_crowd_once_it_spreads_out()
    {
        Assert.True(PairTableReserve.Available, "the physics library's pair table can no longer be reached");
        var members = new List<SceneObject>();
        for (int i = 0; i < 1500; i++)
            members.Add(_scene.Ball($"Ball{i}", new Vec3(i % 30 * 0.6f, 1f, i / 30 * 0.6f), radius: 0.25f, gravity: false));
        _scene.Step(2);
        var system = PhysicsSystem.Current!;
        int packed = system.PairTableSlots;
        Assert.True(packed >= 1500 * PairTableReserve.SlotsPerShape / 2, $"{packed} slots for 1500 bodies");

        // Spread far apart: no candidate pairs left, and the pruning has passed over the whole table.
        for (int i = 0; i < members.Count; i++)
            members[i].Position = new Vec3(i * 5f, 1f, 0f);
        _scene.Step(300);
        Assert.Equal(packed, system.PairTableSlots);
    }
}
