/*
 * Runs each steering term twice for every boid of a small crowd, once on the neighbouring boids
 * themselves and once on a Neighbourhood over arrays of their positions and velocities, and
 * requires equal results without any tolerance. The crowd is seeded and includes a leader and a
 * boid with a target, so that the terms have something to act on.
 */
using BoidScripts;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

/// <summary>
/// The steering pass computes each term from its snapshot of the crowd; that must give the very
/// bits the term gives from the boids themselves, or the crowd would run differently.
/// </summary>
public class SnapshotTermTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every term gets its own host,
    /// disposed when the case ends.
    /// </summary>
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    public static TheoryData<string, BoidBehaviour> Terms() => new()
    {
        { "alignment", new AlignmentBehaviour { behaviourStrength = 1.3f } },
        { "cohesion", new CohesionBehaviour { behaviourStrength = 0.7f } },
        { "separation", new SeparationBehaviour { behaviourStrength = 2f } },
        { "follow leader among the neighbours", new FollowLeaderBehaviour() },
        { "restrict position", new RestrictPositionBehaviour() },
        { "go to target", new GoToTargetBehaviour() },
    };

    [Theory]
    [MemberData(nameof(Terms))]
    public void A_term_from_the_snapshot_is_the_term_from_the_boids(string name, BoidBehaviour term)
    {
        var settings = Settings(s =>
        {
            // The neighbour search below repeats this 1.6 as a literal; change both together.
            s.perceptionRadius = 1.6f;
            s.avoidanceRadius = 0.9f;
            s.restrictPositionWeight = 1f;
            s.restrictX = true;
            s.xRestriction = new Vec2(-1, 1);
            s.goToTargetWeight = 0.5f;
        });
        var random = new Random(5);
        var boids = new List<Boid>();
        // A dense patch with two runners on one spot, one exactly at the avoidance radius and a far one.
        for (int i = 0; i < 40; i++)
            boids.Add(Moving(new Vec3(random.NextSingle() * 2f - 1f, 0, random.NextSingle() * 2f), new Vec3(random.NextSingle() - 0.5f, 0, random.NextSingle() * 5f), settings));
        boids.Add(Moving(boids[3].Position, new Vec3(0.3f, 0, 1f), settings));
        boids.Add(Moving(boids[5].Position + new Vec3(0.9f, 0, 0), Vec3.Zero, settings));
        boids.Add(Moving(new Vec3(0, 0, 30), new Vec3(0, 0, 4), settings));
        boids[7].IsLeader = true;
        boids[9].AddTarget(new Vec3(0, 0, 10));
        var all = boids.ToArray();
        // Taken after the last boid is set up. Index i means the same boid in all, positions and
        // velocities.
        var positions = all.Select(b => b.Position).ToArray();
        var velocities = all.Select(b => b.Velocity).ToArray();

        int compared = 0;
        for (int i = 0; i < all.Length; i++)
        {
            // Ascending indices, with boid i itself among them at distance 0. Both calls get the
            // same neighbours in the same order, which matters because float sums depend on the
            // order of adding. The boid at z = 30 finds only itself.
            var around = Enumerable.Range(0, all.Length).Where(j => Vec3.DistanceSquared(positions[j], positions[i]) < 1.6f * 1.6f).ToArray();
            var fromBoids = term.CalculateBehaviour(all[i], around.Select(j => all[j]).ToArray());
            var fromSnapshot = term.CalculateBehaviour(all[i], new Neighbourhood(around, positions, velocities, all, i, arrays: null));
            Assert.True(fromBoids.Equals(fromSnapshot), $"{name}, boid {i}: {fromBoids} from the boids, {fromSnapshot} from the snapshot");
            if (fromBoids != Vec3.Zero) compared++;
        }
        // Two zero vectors compare equal, so a term that never acted would pass the loop without
        // proving anything.
        Assert.True(compared > 0, $"{name}: every term was zero");
    }
}
