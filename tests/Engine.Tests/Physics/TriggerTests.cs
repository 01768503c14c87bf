/*
 * Checks which trigger and collision callbacks shapes hear, and in what order, as they overlap,
 * part, change kind, are switched off or are moved by code. Tests build a small world in a
 * PhysicsScene, hang a ContactJournal on the objects whose callbacks matter, step the world and
 * compare what was written down. Folded gives the sequence with repeated stays drawn together;
 * Entries and Count are used where the exact number matters. A step is 0.02 s, so 50 of them make
 * a second. xUnit gives each test case a new instance, and with it a fresh scene.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A static trigger box reaching from -2 to 2 in X and from 2.75 to 3.25 in Z. A ball of radius
    /// 0.25 on its axis therefore overlaps it while its centre is between Z 2.5 and 3.5.
    /// </summary>
    SceneObject Gate(out ContactJournal journal)
    {
        var gate = _scene.StaticBox("Gate", new Vec3(0f, 1f, 3f), new Vec3(4f, 2f, 0.5f), trigger: true);
        journal = gate.AddComponent<ContactJournal>();
        return gate;
    }

    [Fact]
    public void Body_passing_a_trigger_sees_enter_once_stay_each_step_and_exit_once_and_is_never_pushed()
    {
        Gate(out var gateJournal);
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 0f), radius: 0.25f, gravity: false);
        var journal = ball.AddComponent<ContactJournal>();
        var body = ball.GetComponent<PhysicsBody>()!;
        body.Velocity = new Vec3(0f, 0f, 2f);

        // 200 steps at 2 m/s carry the ball from Z 0 to about 8, well past the gate, so the exit
        // falls within the run.
        _scene.Step(200);

        Assert.Equal(["TriggerEnter:Gate", "TriggerStay:Gate", "TriggerExit:Gate"], journal.Folded());
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], gateJournal.Folded());
        // Overlap while the centre is within 0.25 + 0.25 of the gate's mid-plane: 1.0 m at 2 m/s = 25 steps.
        Assert.InRange(journal.Count("TriggerStay:Gate"), 23, 26);
        // Compared without tolerance: the slightest push from the gate, or any damping, would show
        // here and in X and Y below.
        Assert.Equal(new Vec3(0f, 0f, 2f), body.Velocity);
        Assert.Equal(0f, ball.Position.X);
        Assert.Equal(1f, ball.Position.Y);
        Assert.Empty(journal.Collisions);
    }

    // Runners made in one order enter a gate in the same step; around them the world holds other
    // shapes, some taken away meanwhile, which leaves its lists and tree in an order of their own.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    [InlineData(12, 4)]
    [InlineData(30, 10)]
    public void Runners_entering_a_trigger_in_one_step_enter_in_the_same_order_whatever_the_world_held_before(int others, int removed)
    {
        // The others stand at Z -6, far from the gate, and 0.7 apart so that balls 0.5 wide do not
        // touch. ToList makes them now, ahead of the gate and the runners.
        var before = Enumerable.Range(0, others).Select(i => _scene.Ball($"Other {i}", new Vec3(i * 0.7f - 10f, 1f, -6f), radius: 0.25f, gravity: false)).ToList();
        Gate(out var journal);
        // The runners span X -1.5 to 1.5, inside the gate's width, and their fronts are at Z 2.65,
        // 0.1 short of its face. At 1 m/s they all arrive together after about five steps.
        var runners = Enumerable.Range(0, 6).Select(i => _scene.Ball($"Runner {i}", new Vec3(i * 0.6f - 1.5f, 1f, 2.4f), radius: 0.25f, gravity: false)).ToList();
        _scene.Step();
        // Every third other one goes, so the world's lists fill the holes with what came last.
        foreach (var o in before.Where((_, i) => i % 3 == 0).Take(removed)) EngineObject.Destroy(o);
        // Destruction is carried out at the end of a frame, so this step lets the removals finish
        // before the runners are set moving.
        _scene.Step();
        foreach (var r in runners) r.GetComponent<PhysicsBody>()!.Velocity = new Vec3(0f, 0f, 1f);
        _scene.Step(20);
        // The stays of earlier runners may lie between the enters, so just the enters are
        // compared, and in creation order.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"TriggerEnter:Runner {i}"), journal.Entries.Where(e => e.StartsWith("TriggerEnter")));
    }

    [Fact]
    public void Trigger_body_sees_a_solid_static_shape_and_both_sides_hear_of_it()
    {
        var wall = _scene.StaticBox("Wall", new Vec3(0f, 1f, 3f), new Vec3(4f, 2f, 0.5f));
        var wallJournal = wall.AddComponent<ContactJournal>();
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 0f), radius: 0.25f, trigger: true, gravity: false);
        var journal = ball.AddComponent<ContactJournal>();
        ball.GetComponent<PhysicsBody>()!.Velocity = new Vec3(0f, 0f, 2f);
        _scene.Step(200);
        Assert.Equal(["TriggerEnter:Wall", "TriggerStay:Wall", "TriggerExit:Wall"], journal.Folded());
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], wallJournal.Folded());
        // A solid wall would have held the ball near Z 2.5; being a trigger itself, it passes
        // through and ends at about 8.
        Assert.True(ball.Position.Z > 6f);
    }

    /// <summary>
    /// Group 0 excludes nothing, so 0 and 0 meet, as do the different groups 7 and 8. Two triggers
    /// sharing group 7 do not meet, while two solid shapes sharing it do.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(7, 8, true, true)]
    [InlineData(7, 7, true, false)]
    [InlineData(7, 7, false, true)]
    public void Shapes_of_one_trigger_group_never_meet_while_either_is_a_trigger(int groupA, int groupB, bool triggers, bool meet)
    {
        var a = _scene.Ball("A", new Vec3(0f, 1f, 0f), radius: 0.25f, trigger: triggers, gravity: false);
        var b = _scene.Ball("B", new Vec3(2f, 1f, 0f), radius: 0.25f, trigger: triggers, gravity: false);
        a.GetComponent<SphereShape>()!.TriggerGroup = groupA;
        b.GetComponent<SphereShape>()!.TriggerGroup = groupB;
        var journal = a.AddComponent<ContactJournal>();
        a.GetComponent<PhysicsBody>()!.Velocity = new Vec3(2f, 0f, 0f);
        // Unhindered, 60 steps at 2 m/s would bring A to X 2.4, past B at 2; the two touch once A
        // reaches 1.5.
        _scene.Step(60);
        // Any entry counts as meeting, since the pair reports trigger callbacks in some cases and
        // collision callbacks in the other.
        Assert.Equal(meet, journal.Entries.Count > 0);
        // A solid pair of one group still collides: the ball is stopped short of passing through.
        if (!triggers) Assert.True(a.Position.X < 2f);
    }

    [Fact]
    public void Two_trigger_bodies_overlap_but_static_triggers_never_meet_each_other()
    {
        // The unit boxes overlap by half their width, so an empty journal is due to both being
        // static and not to distance. The ball pair stands 10 away to keep the two cases apart.
        _scene.StaticBox("StaticA", new Vec3(0f, 1f, 0f), Vec3.One, trigger: true).AddComponent<ContactJournal>();
        var staticB = _scene.StaticBox("StaticB", new Vec3(0.5f, 1f, 0f), Vec3.One, trigger: true).AddComponent<ContactJournal>();
        var a = _scene.Ball("A", new Vec3(10f, 1f, 0f), trigger: true, gravity: false).AddComponent<ContactJournal>();
        _scene.Ball("B", new Vec3(10.5f, 1f, 0f), trigger: true, gravity: false);
        _scene.Step(3);
        Assert.Empty(staticB.Entries);
        Assert.Equal(["TriggerEnter:B", "TriggerStay:B"], a.Folded());
    }

    [Fact]
    public void Switching_a_shape_from_trigger_to_solid_changes_which_callbacks_fire()
    {
        _scene.Floor();
        // Without gravity the ball rests at 0.4 while it is a trigger, so a rise above 0.45 later
        // can come from nothing but solid contact.
        var ball = _scene.Ball("Ball", new Vec3(0f, 0.4f, 0f), radius: 0.5f, trigger: true, gravity: false);
        var journal = ball.AddComponent<ContactJournal>();
        _scene.Step(5);
        Assert.Equal(["TriggerEnter:Floor", "TriggerStay:Floor"], journal.Folded());

        journal.Clear();
        ball.GetComponent<SphereShape>()!.IsTrigger = false;
        _scene.Step(5);
        // The switch ends the old kind of contact before the new kind begins: first the trigger's
        // exit, then the collision's enter. Switching back below mirrors this.
        Assert.Equal(["TriggerExit:Floor", "CollisionEnter:Floor", "CollisionStay:Floor"], journal.Folded());
        Assert.True(ball.Position.Y > 0.45f, "the solid ball is pushed out of the floor");

        journal.Clear();
        ball.GetComponent<SphereShape>()!.IsTrigger = true;
        _scene.Step(3);
        Assert.Equal(["CollisionExit:Floor", "TriggerEnter:Floor", "TriggerStay:Floor"], journal.Folded());
    }

    // Destruction happens at the end of the frame, so the frame's own step still sees the contact.
    public static TheoryData<string, bool> EndingActions => new()
    {
        { "disable shape", false }, { "destroy shape", true }, { "destroy object", true }, { "deactivate object", false }, { "disable body", false },
    };

    /// <summary>
    /// The ball lies at rest in the middle of the gate, so nothing but the chosen action can end
    /// the overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingActions))]
    public void Ending_a_shape_reports_exit_to_the_other_side_and_no_further_contacts(string action, bool deferred)
    {
        var gate = Gate(out var gateJournal);
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 3f), radius: 0.25f, gravity: false);
        var shape = ball.GetComponent<SphereShape>()!;
        _scene.Step(3);
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball"], gateJournal.Folded());
        gateJournal.Clear();

        switch (action)
        {
            case "disable shape": shape.Enabled = false; break;
            case "destroy shape": EngineObject.Destroy(shape); break;
            case "destroy object": EngineObject.Destroy(ball); break;
            case "deactivate object": ball.SetActive(false); break;
            case "disable body": ball.GetComponent<PhysicsBody>()!.Enabled = false; break;
        }
        // The raw entries are compared after five steps, so anything heard beyond the expected
        // exit, such as a second stay, fails the test.
        _scene.Step(5);

        // A body switched off leaves its shape behind as a static one: static meets static trigger never.
        Assert.Equal(deferred ? ["TriggerStay:Ball", "TriggerExit:Ball"] : ["TriggerExit:Ball"], gateJournal.Entries);
    }

    [Fact]
    public void Disabled_trigger_tells_the_visitor_and_comes_back_with_a_fresh_enter()
    {
        var gate = Gate(out _);
        var ball = _scene.Ball("Ball", new Vec3(0f, 1f, 3f), radius: 0.25f, gravity: false);
        var journal = ball.AddComponent<ContactJournal>();
        _scene.Step(2);
        // Neither object moves in this test, so the exit and the second enter come from switching
        // the shape alone; on its return the contact starts anew instead of carrying on with
        // stays.
        gate.GetComponent<BoxShape>()!.Enabled = false;
        _scene.Step(3);
        gate.GetComponent<BoxShape>()!.Enabled = true;
        _scene.Step(2);
        Assert.Equal(["TriggerEnter:Gate", "TriggerStay:Gate", "TriggerExit:Gate", "TriggerEnter:Gate", "TriggerStay:Gate"], journal.Folded());
    }

    [Fact]
    public void Sleeping_body_keeps_its_trigger_contact()
    {
        _scene.Floor();
        var zone = _scene.StaticBox("Zone", new Vec3(0f, 0.5f, 0f), new Vec3(3f, 1f, 3f), trigger: true);
        var zoneJournal = zone.AddComponent<ContactJournal>();
        var ball = _scene.Ball("Ball", new Vec3(0f, 0.6f, 0f));
        var body = ball.GetComponent<PhysicsBody>()!;
        // Three seconds let the ball drop onto the floor inside the zone, settle and fall asleep.
        _scene.Step(150);
        Assert.True(body.IsSleeping);
        zoneJournal.Clear();
        _scene.Step(10);
        Assert.Equal(10, zoneJournal.Count("TriggerStay:Ball"));
        // Together with the count above, this shows one stay per step and nothing else, so sleep
        // causes neither an exit nor a repeated enter.
        Assert.Equal(10, zoneJournal.Entries.Count);

        ball.Position = new Vec3(10f, 0.6f, 0f);
        _scene.Step(2);
        // The journal still holds the ten stays from before, so the last entry is the one looked
        // at.
        Assert.Equal("TriggerExit:Ball", zoneJournal.Entries[^1]);
    }

    [Fact]
    public void Moving_a_static_trigger_by_code_is_seen_at_the_next_step()
    {
        var gate = Gate(out var gateJournal);
        var ball = _scene.Ball("Ball", new Vec3(10f, 1f, 3f), radius: 0.25f, gravity: false);
        // With no gravity and no velocity the ball just lies still until it sleeps, 8 m beyond the
        // gate's edge. Neither side is then moving by itself when code puts the gate over it.
        _scene.Step(80);
        Assert.True(ball.GetComponent<PhysicsBody>()!.IsSleeping);
        gate.Position = new Vec3(10f, 1f, 3f);
        _scene.Step(1);
        Assert.Equal(["TriggerEnter:Ball"], gateJournal.Entries);
    }

    /// <summary>
    /// Counts the fixed steps it is given; it comes into being when GetSystem is first called for
    /// it, here from within a trigger callback.
    /// </summary>
    sealed class LateService : IRuntimeSystem
    {
        public int Steps;
        public void FixedStep(float dt) => Steps++;
    }

    sealed class ServiceStarter : Component
    {
        protected override void OnTriggerEnter(PhysicsShape other) => Runtime.Current.GetSystem<LateService>();
    }

    [Fact]
    public void A_callback_may_bring_up_a_new_engine_service_mid_step()
    {
        _scene.StaticBox("Gate", new Vec3(0f, 1f, 0f), Vec3.One, trigger: true).AddComponent<ServiceStarter>();
        _scene.Ball("Ball", new Vec3(0f, 1f, 0f), gravity: false);
        _scene.Step(3);
        Assert.Equal(0, _scene.Host.ErrorCount);
        // The enter comes during one of the three steps. A count of 3 would mean the service was
        // stepped in the very step that created it, and 0 that it never joined the loop.
        Assert.InRange(Runtime.Current.FindSystem<LateService>()!.Steps, 1, 2);
    }

    [Fact]
    public void A_static_floor_turned_trigger_lets_the_ball_fall_through_and_disabled_components_still_hear()
    {
        var floor = _scene.Floor();
        var floorJournal = floor.AddComponent<ContactJournal>();
        // Switched off on purpose: the callbacks expected below must arrive although the component
        // is disabled.
        floorJournal.Enabled = false;
        var ball = _scene.Ball("Ball", new Vec3(0f, 0.45f, 0f));
        _scene.Step(10);
        Assert.Equal(["CollisionEnter:Ball", "CollisionStay:Ball"], floorJournal.Folded());

        floorJournal.Clear();
        floor.GetComponent<BoxShape>()!.IsTrigger = true;
        // The expected list ends in a stay, so the ball must still be within the floor's thickness
        // after these steps; a longer run would add an exit once it drops out below.
        _scene.Step(20);
        Assert.Equal(["CollisionExit:Ball", "TriggerEnter:Ball", "TriggerStay:Ball"], floorJournal.Folded());
        Assert.True(ball.Position.Y < 0f, "nothing holds the ball up any more");
    }
}
