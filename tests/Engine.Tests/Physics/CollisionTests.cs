/*
 * Runs solid contacts through a headless physics scene and checks which callbacks each side hears
 * and what the collision records hold. Each test builds objects with PhysicsScene helpers,
 * attaches ContactJournal components, steps the scene and compares the journals afterwards. Some
 * tests also act from inside a callback through the journal's OnEvent hook, so their code runs
 * while contacts are being delivered. xUnit creates a new instance of the class per test, so each
 * one gets its own scene and disposes it at the end.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    public void Dispose() => _scene.Dispose();

    (SceneObject a, SceneObject b) HeadOn(out ContactJournal ja, out ContactJournal jb)
    {
        // The centres are 4 m apart and the default radius is 0.5, so 3 m of free space separates
        // the surfaces. Gravity is off to keep the motion along X.
        var a = _scene.Ball("A", new Vec3(-2f, 1f, 0f), gravity: false);
        var b = _scene.Ball("B", new Vec3(2f, 1f, 0f), gravity: false);
        ja = a.AddComponent<ContactJournal>();
        jb = b.AddComponent<ContactJournal>();
        a.GetComponent<PhysicsBody>()!.Velocity = new Vec3(3f, 0f, 0f);
        b.GetComponent<PhysicsBody>()!.Velocity = new Vec3(-3f, 0f, 0f);
        return (a, b);
    }

    [Fact]
    public void Two_solid_bodies_collide_with_enter_stay_and_exit()
    {
        var (a, b) = HeadOn(out var ja, out var jb);
        a.GetComponent<PhysicsBody>()!.GetComponent<SphereShape>();
        bool sawEnter = false;
        ja.OnEvent = (j, kind, other) =>
        {
            if (kind != "CollisionEnter") return;
            // Set inside the callback and checked after the stepping, so the test fails if no
            // enter ever arrives.
            sawEnter = true;
            // The journal stores the record before it raises OnEvent, so the last item belongs to
            // the event being handled.
            var c = j.Collisions[^1];
            Assert.Same(b.GetComponent<SphereShape>(), c.Shape);
            Assert.Same(b.GetComponent<PhysicsBody>(), c.Body);
            Assert.Same(b, c.SceneObject);
            // The range is centred on A's starting velocity minus B's: 3 - (-3) = 6.
            Assert.InRange(c.RelativeVelocity.X, 5.9f, 6.1f);
            Assert.NotEmpty(c.Contacts);
            foreach (var p in c.Contacts)
            {
                Assert.InRange(p.Normal.X, -1.01f, -0.99f); // from B towards A
                Assert.InRange(p.Point.X, -0.2f, 0.2f);
                Assert.True(p.Separation < 0.1f);
            }
        };

        // Pinned together by a spring of code for a while, then let go.
        for (int i = 0; i < 40; i++)
        {
            if (i < 25)
            {
                a.GetComponent<PhysicsBody>()!.AddForce(new Vec3(20f, 0f, 0f));
                b.GetComponent<PhysicsBody>()!.AddForce(new Vec3(-20f, 0f, 0f));
            }
            _scene.Step();
        }
        // Both velocities are reversed so the balls part. At 3 m/s, ten steps of 0.02 s carry each
        // one up to 0.6 m away, enough to end the contact.
        a.GetComponent<PhysicsBody>()!.Velocity = new Vec3(-3f, 0f, 0f);
        b.GetComponent<PhysicsBody>()!.Velocity = new Vec3(3f, 0f, 0f);
        _scene.Step(10);

        Assert.True(sawEnter);
        // Folding removes the dependence on how many stays were delivered, while a broken contact
        // would still show up as a second enter.
        Assert.Equal(["CollisionEnter:B", "CollisionStay:B", "CollisionExit:B"], ja.Folded());
        Assert.Equal(["CollisionEnter:A", "CollisionStay:A", "CollisionExit:A"], jb.Folded());
        Assert.Equal(0, ja.CountKind("Trigger"));
        // Exit is the last event of the pair, so the last record is the exit one, and it carries
        // no contact points.
        var exit = ja.Collisions[^1];
        Assert.Empty(exit.Contacts);
        // A is still on its own side, so the balls never passed through each other.
        Assert.True(a.Position.X < b.Position.X);
    }

    [Fact]
    public void Collision_records_are_reused_only_when_asked()
    {
        _scene.Floor();
        // A radius of 0.5 at height 0.45 sinks the ball 0.05 into the floor, so the contact exists
        // from the start and the steps deliver several records.
        var ball = _scene.Ball("Ball", new Vec3(0f, 0.45f, 0f));
        var journal = ball.AddComponent<ContactJournal>();
        try
        {
            _scene.Step(3);
            Assert.True(journal.Collisions.Count >= 2);
            Assert.NotSame(journal.Collisions[0], journal.Collisions[1]);
            Application.ReuseCollisionCallbacks = true;
            // Dropping the earlier records makes indexes 0 and 1 both refer to callbacks delivered
            // after the switch.
            journal.Clear();
            _scene.Step(3);
            Assert.Same(journal.Collisions[0], journal.Collisions[1]);
            // The flag is static, so the finally block must restore it even when an assertion
            // throws, or later tests would run with reused records.
            Assert.Equal("Floor", journal.Collisions[0].SceneObject.Name);
        }
        finally { Application.ReuseCollisionCallbacks = false; }
    }

    [Fact]
    public void Callbacks_may_destroy_deactivate_and_reparent_objects_during_delivery()
    {
        _scene.Floor();
        var holder = new SceneObject("Holder");
        var victims = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // Balls of radius 0.5 placed 2 m apart touch the floor but not one another, so each
            // victim's events come from the floor contact alone.
            var v = _scene.Ball($"V{i}", new Vec3(i * 2f, 0.45f, 0f));
            v.AddComponent<ContactJournal>();
            victims.Add(v);
        }
        var floorJournal = GameObjectOf("Floor").AddComponent<ContactJournal>();
        floorJournal.OnEvent = (_, kind, other) =>
        {
            if (kind != "CollisionEnter") return;
            switch (other)
            {
                case "V0": EngineObject.DestroyImmediate(victims[0]); break;
                case "V1": victims[1].SetActive(false); break;
                case "V2": victims[2].SetParent(holder); break;
                // V3 covers two cases: it destroys another ball whose own contact may not have
                // been delivered yet, and it disables its own shape.
                case "V3": EngineObject.DestroyImmediate(victims[4]); victims[3].GetComponent<SphereShape>()!.Enabled = false; break;
            }
        };
        _scene.Step(5);
        Assert.Equal(0, _scene.Host.ErrorCount);
        // Distinct keeps the kinds in order of first appearance and ignores how often each one
        // came.
        List<string> Seen(string name) => floorJournal.Entries.Where(e => e.EndsWith(":" + name, StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(["CollisionEnter:V0", "CollisionExit:V0"], Seen("V0"));
        Assert.Equal(["CollisionEnter:V1", "CollisionExit:V1"], Seen("V1"));
        // Changing the parent does not end the contact, so V2 gets a stay and no exit.
        Assert.Equal(["CollisionEnter:V2", "CollisionStay:V2"], Seen("V2"));
        Assert.Equal(["CollisionEnter:V3", "CollisionExit:V3"], Seen("V3"));
        // Destroyed by another callback: either heard of fully, or (when that ran first) not at all.
        Assert.Contains(string.Join(",", Seen("V4")), new[] { "", "CollisionEnter:V4,CollisionExit:V4" });
        // V2 is the only ball still touching the floor, so its stay closes the journal.
        Assert.Equal("CollisionStay:V2", floorJournal.Entries[^1]);
        Assert.Same(holder, victims[2].Parent);
        Assert.Equal(["CollisionEnter:Floor", "CollisionStay:Floor"], victims[2].GetComponent<ContactJournal>()!.Folded());
        Assert.Equal(["CollisionEnter:Floor", "CollisionExit:Floor"], victims[3].GetComponent<ContactJournal>()!.Folded());
    }

    [Fact]
    public void Contact_with_a_kinematic_body_moved_by_code_every_step_does_not_flicker()
    {
        _scene.Floor();
        var roller = new SceneObject("Roller") { Position = new Vec3(0f, 1f, 3f) };
        PhysicsScene.Add<PhysicsBody>(roller, b => { b.isKinematic = true; b.useGravity = false; });
        PhysicsScene.Add<SphereShape>(roller, s => s.radius = 1f);
        var runner = _scene.Runner("Runner", new Vec3(0f, 0.01f, 1.6f));
        var journal = runner.AddComponent<ContactJournal>();
        var body = runner.GetComponent<PhysicsBody>()!;
        for (int i = 0; i < 100; i++)
        {
            // Pushed along like a rolling drum: the runner leans on it while code moves it.
            roller.Position += new Vec3(0f, 0f, 0.04f);
            // Rolling without slipping turns a drum of radius 1 by 0.04 rad for every 0.04 m
            // travelled, which is about 2.29 degrees.
            roller.Rotate(new Vec3(2.29f, 0f, 0f));
            // The roller moves 0.04 m per 0.02 s, or 2 m/s, so 2.2 m/s lets the runner catch up
            // and keep pressing. Y is carried over so that gravity still acts.
            body.Velocity = new Vec3(0f, body.Velocity.Y, 2.2f);
            _scene.Step();
        }
        var withRoller = journal.Entries.Where(e => e.EndsWith(":Roller", StringComparison.Ordinal)).ToList();
        // A flickering contact would add an exit to the distinct kinds. Entries for the floor are
        // filtered out beforehand.
        Assert.Equal(["CollisionEnter:Roller", "CollisionStay:Roller"], withRoller.Distinct());
        // 3 + 100 x 0.04 = 7, so the contact did not hold the kinematic roller back.
        Assert.InRange(roller.Position.Z, 6.99f, 7.01f);
        Assert.InRange(runner.Position.Z, 4f, 6f);
    }

    /// <summary>
    /// Looks only at root objects of the active scene, and First throws when none has the name.
    /// </summary>
    static SceneObject GameObjectOf(string name) =>
        Runtime.Current.SceneManager.ActiveScene!.RootObjects.First(o => o.Name == name);
}
