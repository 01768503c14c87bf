/*
 * Times BoidsBrain.SimulateBoids on a synthetic crowd, without playing the game around it. Run
 * calls Measure three times per crowd size: grid search, plain scan, and grid search with obstacle
 * casts. Measure builds leader, brain and runners in a fresh host, then steps the brain by hand
 * with the stopwatch open only around that call. The random seed is fixed, so the three runs of
 * one size start from the same positions. MeanNeighbours then rates how packed the crowd ended up,
 * which puts the timings in proportion.
 */
using System.Diagnostics;
using BoidScripts;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Cost of the boids brain's steering pass per physics step for crowds spread along a track, with
/// the neighbour grid and with the plain scan. Positions are advanced by hand so only the brain is timed.
/// </summary>
public static class CrowdBenchmark
{
    static readonly int[] s_sizes = [50, 200, 1000, 3000];
    const float Dt = 0.02f;
    // About as packed as the crowd runs: 1.5 runners per square metre over an 8 m wide road.
    const float Width = 8f;
    /// <summary>
    /// Width times Density gives 12 runners per metre of road, so 1000 runners fill about 83 m. A
    /// larger crowd is longer, not denser.
    /// </summary>
    const float Density = 1.5f;

    public static void Run()
    {
        // Let the JIT settle on both paths before anything is timed.
        Measure(500, NeighbourSearch.Grid);
        Measure(500, NeighbourSearch.Scan);
        Console.WriteLine("crowd   grid ms/step   scan ms/step   scan/grid   mean neighbours   grid + avoidance casts ms/step");
        foreach (int size in s_sizes)
        {
            var (grid, neighbours) = Measure(size, NeighbourSearch.Grid);
            var (scan, _) = Measure(size, NeighbourSearch.Scan);
            var (avoiding, _) = Measure(size, NeighbourSearch.Grid, withObstacles: true);
            Console.WriteLine($"{size,5}   {grid,12:F3}   {scan,12:F3}   {scan / grid,9:F1}   {neighbours,15:F1}   {avoiding,30:F3}");
        }
    }

    /// <summary>
    /// Returns milliseconds per timed step and the mean neighbour count at the end of the run.
    /// Obstacles and the avoidance behaviour are both added only when withObstacles is set.
    /// </summary>
    static (double MsPerStep, double Neighbours) Measure(int size, NeighbourSearch search, bool withObstacles = false)
    {
        using var host = new HeadlessHost();
        const int ObstacleLayer = 3;
        var settings = new BoidSettings { lockY = true, maxSpeed = 6f, perceptionRadius = 2f, avoidanceRadius = 0.8f, restrictX = true, xRestriction = new Vec2(-Width / 2, Width / 2), restrictPositionWeight = 1f, obstacleMask = 1 << ObstacleLayer };
        // The leader starts 2 m beyond the front end of the stretch the members are scattered
        // over.
        var leader = Runner(new Vec3(0, 0, size / (Width * Density) + 2f), settings);
        var brain = new SceneObject("brain").AddComponent<BoidsBrain>();
        brain.leader = leader;
        brain.NeighbourSearch = search;
        brain.boidBehaviours = [new AlignmentBehaviour(), new CohesionBehaviour(), new SeparationBehaviour(), new RestrictPositionBehaviour()];
        brain.followLeaderBehaviour = new FollowLeaderBehaviour();
        brain.alignWithLeaderBehaviour = new AlignWithLeaderBehaviour();
        if (withObstacles) brain.avoidCollisionBehaviour = new AvoidCollisionBehaviour();
        leader.IsLeader = true;
        brain.AddBoid(leader);

        var random = new Random(7);
        float length = size / (Width * Density);
        var members = new Boid[size];
        for (int i = 0; i < size; i++)
        {
            members[i] = Runner(new Vec3((random.NextSingle() - 0.5f) * Width, 0f, random.NextSingle() * length), settings);
            brain.AddBoid(members[i]);
        }

        // A block across a third of the road every 10 m, along the crowd and the stretch ahead of it.
        if (withObstacles)
        {
            // Blocks alternate sides: z = 5 gives x = -2, z = 15 gives x = 2. The extra 60 m keeps
            // obstacles ahead while the leader moves 0.1 m per step, 22 m over 220 steps.
            for (float z = 5f; z < length + 60f; z += 10f)
            {
                var block = new SceneObject("block") { Position = new Vec3((z % 20f < 10f ? -1f : 1f) * Width / 4f, 0.6f, z), Layer = ObstacleLayer };
                block.AddComponent<BoxShape>().size = new Vec3(Width / 3f, 1.2f, 1f);
            }
            // These are the only frames the host itself plays; from here on the loop drives the
            // brain directly.
            host.Step(2);
        }

        // The scan compares far more pairs in big crowds, so from 1000 runners it gets 60 timed
        // steps instead of 200. The result is divided by the same count, so the figures stay
        // comparable.
        int warmUp = 20, steps = size >= 1000 && search == NeighbourSearch.Scan ? 60 : 200;
        var watch = new Stopwatch();
        for (int step = 0; step < warmUp + steps; step++)
        {
            if (step == warmUp) watch.Start();
            brain.SimulateBoids(Dt);
            // Paused here so that moving the runners below is not charged to the brain; the clock
            // resumes at the end of each timed step.
            watch.Stop();
            leader.SceneObject.Position += new Vec3(0, 0, 5f * Dt);
            foreach (var m in members) m.SceneObject.Position += m.Velocity * Dt;
            if (step >= warmUp) watch.Start();
        }
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / steps, MeanNeighbours(members, settings.perceptionRadius));
    }

    static Boid Runner(Vec3 position, BoidSettings settings)
    {
        var o = new SceneObject("runner") { Position = position };
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        var boid = o.AddComponent<Boid>();
        boid.settings = [settings];
        return boid;
    }

    /// <summary>
    /// Rebuilds a grid over the final positions and averages the hits of one search per member. The
    /// leader is not among them, and the list is cleared before each search because the hits are
    /// counted from it.
    /// </summary>
    static double MeanNeighbours(Boid[] members, float radius)
    {
        var positions = members.Select(m => m.Position).ToArray();
        var grid = new NeighbourGrid();
        grid.Build(positions, positions.Length, radius);
        var found = new List<int>();
        long total = 0;
        foreach (var p in positions)
        {
            found.Clear();
            grid.Find(p, radius, found);
            total += found.Count;
        }
        return (double)total / positions.Length;
    }
}
