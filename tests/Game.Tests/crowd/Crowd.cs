/*
 * Builds the boids, brains and parameter sets that the crowd tests share, without starting a level
 * or adding anyone to a crowd.
 */
using BoidScripts;
using Engine;
using Engine.Physics;

namespace Game.Tests.crowd;

/// <summary>Small builders for boids and their parameter sets.</summary>
static class Crowd
{
    public static BoidSettings Settings(Action<BoidSettings>? configure = null)
    {
        var s = new BoidSettings();
        configure?.Invoke(s);
        return s;
    }

    public static Boid Boid(Vec3 position, params BoidSettings[] settings)
    {
        var o = new SceneObject("runner") { Position = position };
        var body = o.AddComponent<PhysicsBody>();
        // Gravity is off so that stepping the host does not add a fall to the velocities under
        // test.
        body.useGravity = false;
        body.UseGravity = false;
        var boid = o.AddComponent<Boid>();
        // No sets given means one default set, so a test that wants none has to empty the field
        // afterwards.
        boid.settings = settings.Length == 0 ? [Settings()] : settings;
        return boid;
    }

    public static Boid Moving(Vec3 position, Vec3 velocity, params BoidSettings[] settings)
    {
        var boid = Boid(position, settings);
        boid.Velocity = velocity;
        return boid;
    }

    public static BoidsBrain Brain(Boid leader, params BoidBehaviour[] behaviours)
    {
        var brain = new SceneObject("brain").AddComponent<BoidsBrain>();
        // Sets the field and nothing more; the leader joins the list at level start or through
        // AddBoid.
        brain.leader = leader;
        brain.boidBehaviours = behaviours;
        return brain;
    }

    public static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-5f)
    {
        // A NaN distance fails this comparison, so a broken vector cannot pass as close.
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
