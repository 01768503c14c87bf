/*
 * Runs two identical crowds side by side, one searching neighbours by grid and one by scan, and
 * demands equal velocities and positions after each step. Build makes a brain, a leader and seeded
 * members; Step then applies a script of events chosen by the step number, steers through the
 * brain and moves everyone by hand. Both crowds must get the same seed and the same step numbers,
 * or they would differ for reasons unrelated to the search.
 */
using BoidScripts;
using Vesk;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

/// <summary>The grid must steer a crowd exactly as the plain scan does, step after step.</summary>
public class NeighbourSearchEquivalenceTests : IDisposable
{
    const float Dt = 0.02f;
    const int Members = 300;
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static BoidSettings[] StateSets()
    {
        // The extra action runs last, so it can override the shared values.
        BoidSettings Set(float radius, float avoidance, float speed, Action<BoidSettings>? extra = null) => Settings(s =>
        {
            s.perceptionRadius = radius;
            s.avoidanceRadius = avoidance;
            s.maxSpeed = speed;
            s.lockY = true;
            s.restrictPositionWeight = 1f;
            s.restrictX = true;
            s.xRestriction = new Vec2(-4, 4);
            extra?.Invoke(s);
        });
        // Six sets in the order of CrowdRun.SettingsFiles, with differing radii so that a change
        // of state also changes the search. The third stands in the place of moving-to-target and
        // pulls towards way points.
        return
        [
            Set(2.5f, 0.8f, 6f),
            Set(1.8f, 1f, 5f),
            Set(3.2f, 0.6f, 7f, s => { s.goToTargetWeight = 2f; s.followLeaderWeight = 0.2f; }),
            Set(1.2f, 1.2f, 4f),
            Set(2f, 0.9f, 3f),
            Set(0.9f, 0.5f, 2f, s => s.cohesionWeight = 3f),
        ];
    }

    static (BoidsBrain Brain, Boid Leader, Boid[] Members) Build(NeighbourSearch search, int seed)
    {
        var sets = StateSets();
        var leader = Boid(new Vec3(0, 0, 45), sets);
        var brain = Brain(leader,
            new AlignmentBehaviour(), new CohesionBehaviour(), new SeparationBehaviour { behaviourStrength = 2f },
            new RestrictPositionBehaviour(), new GoToTargetBehaviour());
        // The two leader behaviours go in their own slots on the brain, apart from the list of
        // neighbour behaviours.
        brain.followLeaderBehaviour = new FollowLeaderBehaviour();
        brain.alignWithLeaderBehaviour = new AlignWithLeaderBehaviour();
        brain.NeighbourSearch = search;
        brain.leader = leader;
        leader.IsLeader = true;
        brain.AddBoid(leader);

        var random = new Random(seed);
        var members = new Boid[Members];
        for (int i = 0; i < Members; i++)
        {
            // Members start across the whole x range of -4 to 4 and up to z 40, behind the leader
            // at 45, so some begin near the limits.
            var at = new Vec3((random.NextSingle() - 0.5f) * 8f, 0f, random.NextSingle() * 40f);
            members[i] = Moving(at, new Vec3(0, 0, random.NextSingle() * 3f), sets);
            brain.AddBoid(members[i]);
        }
        return (brain, leader, members);
    }

    static void Step(BoidsBrain brain, Boid leader, Boid[] members, int step)
    {
        // The leader weaves sideways and stands still in steps 70 to 99 and 170 to 199. It pushes
        // in steps 151 to 169, which all fall while it runs.
        leader.Velocity = new Vec3(MathF.Sin(step * 0.05f) * 2f, 0, step % 100 < 70 ? 5f : 0f);
        leader.IsStopped = leader.Velocity.Z == 0f;
        leader.IsPushing = step is > 150 and < 170;
        if (step == 60) brain.AddTarget(new Vec3(0, 0, 60));
        if (step == 90) foreach (var m in members) m.RemoveTarget(new Vec3(0, 0, 60));
        // Every seventh member is disabled at step 100, and from index 3 every eleventh leaves at
        // step 120. Member 14 is hit by both, so removal after disabling is covered too.
        if (step == 100) for (int i = 0; i < members.Length; i += 7) members[i].Enabled = false;
        if (step == 120) for (int i = 3; i < members.Length; i += 11) members[i].RemoveFromSimulation();
        if (step == 200) for (int i = 0; i < members.Length; i += 5) members[i].HasWon = true;

        foreach (var m in members) m.UpdateState();
        brain.SimulateBoids(Dt);
        leader.SceneObject.Position += leader.Velocity * Dt;
        // Positions advance only after steering is done, by each member's own velocity. The loop
        // includes disabled and removed members, so their velocities count in the comparison as
        // well.
        foreach (var m in members) m.SceneObject.Position += m.Velocity * Dt;
    }

    [Fact]
    public void Grid_and_scan_give_identical_velocities_over_many_steps()
    {
        var grid = Build(NeighbourSearch.Grid, 42);
        var scan = Build(NeighbourSearch.Scan, 42);
        var states = new HashSet<BoidState>();
        for (int step = 0; step < 240; step++)
        {
            Step(grid.Brain, grid.Leader, grid.Members, step);
            Step(scan.Brain, scan.Leader, scan.Members, step);
            for (int i = 0; i < Members; i++)
            {
                var g = grid.Members[i];
                var s = scan.Members[i];
                // Compared without tolerance. Float sums depend on the order of their terms, so
                // the grid must hand over neighbours in the scan's order, not merely the same set.
                if (g.Velocity != s.Velocity || g.Position != s.Position)
                    Assert.Fail($"step {step}, boid {i}: grid {g.Velocity} at {g.Position}, scan {s.Velocity} at {s.Position}");
                states.Add(g.boidState);
            }
        }
        // The run went through the states it was meant to, and the crowd actually moved.
        Assert.Superset(new HashSet<BoidState> { BoidState.Default, BoidState.MovingToTarget, BoidState.AvoidingRestrictions, BoidState.IsPushing, BoidState.HasWon }, states);
        // Members start at a mean z of about 20, so passing 40 in 240 steps of 0.02 seconds shows
        // the crowd really ran.
        Assert.True(grid.Members.Average(m => m.Position.Z) > 40f);
    }
}
