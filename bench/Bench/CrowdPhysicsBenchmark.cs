/*
 * Times the physics engine under a crowd of capsules that wander among static boxes. Run plays
 * three scenarios that differ in whether runners are triggers and whether physics is
 * multithreaded. Scenario builds the scene from a fixed seed, so each starts from the same layout,
 * and registers the bodies with one Mill component. On every physics step Mill steers all bodies
 * and then casts a sphere ahead of each, timing the casts itself. After a warm-up, Scenario clears
 * Mill's totals and divides what builds up over the next 500 steps.
 */
using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Steps per second of a crowd: 1000 upright runner capsules milling on a floor among 50 static
/// boxes, each casting one sphere ahead per step, as the crowd's collision avoidance does.
/// </summary>
public static class CrowdPhysicsBenchmark
{
    const int Runners = 1000, Boxes = 50, Steps = 500, Warmup = 100;
    const float Half = 22f, Speed = 3f, CastRadius = 0.27f, CastLength = 2f;
    const int ObstacleLayer = 8;

    /// <summary>Turns each runner towards a wandering heading every step and casts ahead of it.</summary>
    sealed class Mill : Component
    {
        /// <summary>
        /// Filled by Scenario before the first host step. Start sizes _heading from it once, so a
        /// body added later would have no heading and the index would run out of range.
        /// </summary>
        public readonly List<PhysicsBody> Bodies = new();
        public readonly Stopwatch CastWatch = new();
        public int Hits;
        float[] _heading = [];
        LayerMask _mask;
        readonly Random _random = new(7);

        protected override void Start()
        {
            // Headings are in radians, with 0 pointing along +Z and a quarter turn along +X.
            _heading = new float[Bodies.Count];
            for (int i = 0; i < _heading.Length; i++) _heading[i] = (float)(_random.NextDouble() * Math.Tau);
            _mask = 1 << ObstacleLayer;
        }

        protected override void FixedUpdate()
        {
            for (int i = 0; i < Bodies.Count; i++)
            {
                var b = Bodies[i];
                Vec3 p = b.Position;
                // Each step turns a runner by up to 0.3 radians either way.
                _heading[i] += (float)(_random.NextDouble() - 0.5) * 0.6f;
                // Turn back towards the middle near the edges.
                if (MathF.Abs(p.X) > Half - 2f || MathF.Abs(p.Z) > Half - 2f) _heading[i] = MathF.Atan2(-p.X, -p.Z);
                var dir = new Vec3(MathF.Sin(_heading[i]), 0f, MathF.Cos(_heading[i]));
                // The vertical speed is carried over, so gravity and floor contact still act on
                // solid runners.
                b.Velocity = new Vec3(dir.X * Speed, b.Velocity.Y, dir.Z * Speed);
            }
            // Casting has its own loop, apart from the steering, so that one watch can time it.
            CastWatch.Start();
            for (int i = 0; i < Bodies.Count; i++)
            {
                var b = Bodies[i];
                Vec3 v = b.Velocity;
                var dir = new Vec3(v.X, 0f, v.Z);
                // The cast starts at the capsule's centre, half a metre up, and the mask admits
                // only the boxes' layer, so other runners are not counted as hits.
                if (PhysicsWorld.SphereCast(b.Position + new Vec3(0f, 0.5f, 0f), CastRadius, dir, out _, CastLength, _mask)) Hits++;
            }
            CastWatch.Stop();
        }
    }

    public static void Run()
    {
        Scenario("solid runners, single-threaded", trigger: false, multithreaded: false);
        Scenario("solid runners, multithreaded", trigger: false, multithreaded: true);
        Scenario("trigger runners (as while running), single-threaded", trigger: true, multithreaded: false);
    }

    static void Scenario(string title, bool trigger, bool multithreaded)
    {
        using var host = new HeadlessHost(seed: 3);
        host.Runtime.FixedDeltaTime = 0.02f;
        // Frame time equals the physics step, so one host frame is one physics step and Step(500)
        // plays 500 of them.
        host.FrameTime = 0.02f;
        PhysicsWorld.Multithreaded = multithreaded;
        var random = new Random(11);

        var floor = new SceneObject("Floor") { Position = new Vec3(0f, -0.5f, 0f) };
        // The floor is 48 m square with its top at y = 0, which leaves 4 m beyond the line where
        // runners turn back.
        floor.AddComponent(new BoxShape { size = new Vec3(2f * Half + 4f, 1f, 2f * Half + 4f) });
        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"Box {i}")
            {
                Layer = ObstacleLayer,
                Position = new Vec3(Rand(random, Half - 3f), 0.75f, Rand(random, Half - 3f)),
                Rotation = Quat.Euler(0f, (float)random.NextDouble() * 180f, 0f),
            };
            box.AddComponent(new BoxShape { size = new Vec3(1f + (float)random.NextDouble() * 2f, 1.5f, 1f) });
        }

        var mill = new SceneObject("Mill").AddComponent<Mill>();
        for (int i = 0; i < Runners; i++)
        {
            var runner = new SceneObject($"Runner {i}") { Position = new Vec3(Rand(random, Half - 2f), 0.01f, Rand(random, Half - 2f)) };
            // Trigger runners get no gravity, because a trigger is not held up by the floor and
            // would fall through it. Locking X and Z rotation keeps the capsules upright.
            var body = new PhysicsBody { freezeRotation = RotationLocks.X | RotationLocks.Z, useGravity = !trigger };
            runner.AddComponent(body);
            runner.AddComponent(new CapsuleShape { radius = 0.25f, height = 1f, center = new Vec3(0f, 0.5f, 0f), isTrigger = trigger });
            mill.Bodies.Add(body);
        }

        host.Step(Warmup);
        // Mill has been counting since the first warm-up step, so its totals are cleared before
        // the measured run.
        mill.CastWatch.Reset();
        mill.Hits = 0;
        double push = 0, world = 0, writeBack = 0, contacts = 0, callbacks = 0;
        // Adds up the physics parts once per frame; the sums are divided by Steps when printed.
        host.BeforeFrame += _ =>
        {
            var t = PhysicsWorld.Timings;
            push += t.Push; world += t.World; writeBack += t.WriteBack; contacts += t.Contacts; callbacks += t.Callbacks;
        };
        var watch = Stopwatch.StartNew();
        host.Step(Steps);
        watch.Stop();

        double perStep = watch.Elapsed.TotalMilliseconds / Steps;
        double casts = mill.CastWatch.Elapsed.TotalMilliseconds / Steps;
        // Body and contact counts are a single reading after the run, while cast hits are a mean
        // per step.
        var stats = PhysicsWorld.Stats;
        Console.WriteLine($"{title}:");
        Console.WriteLine($"  {1000.0 / perStep:F0} steps/s  ({perStep:F2} ms per step, of which {casts:F2} ms for {Runners} sphere casts)");
        Console.WriteLine($"  physics step parts (ms): push {push / Steps:F2}, world {world / Steps:F2}, write-back {writeBack / Steps:F2}, contacts {contacts / Steps:F2}, callbacks {callbacks / Steps:F2}");
        Console.WriteLine($"  {stats.Bodies} bodies, {stats.Shapes} shapes, {stats.SolidContacts} solid and {stats.TriggerContacts} trigger contacts, {mill.Hits / (double)Steps:F0} cast hits per step");
    }

    /// <summary>
    /// Gives a value from -half up to, but not including, +half.
    /// </summary>
    static float Rand(Random r, float half) => (float)(r.NextDouble() * 2.0 - 1.0) * half;
}
