/*
 * Turns the gap between a group's mean velocity and the boid's own into a weighted steering
 * vector, from the boids themselves or from a pass's snapshot.
 */
using Engine;

namespace BoidScripts;

/// <summary>Steers towards the mean velocity of the given boids.</summary>
[ContentType]
public sealed class AlignmentBehaviour : BoidBehaviour
{
    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boids.Length == 0 || boid.Settings is not { } settings) return Vec3.Zero;
        return behaviourStrength * (CalculateAverageVelocity(boids) - boid.Velocity) * settings.alignWeight;
    }

    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours)
    {
        int n = neighbours.Count;
        // With no neighbours the mean below would divide by zero.
        if (n == 0 || boid.Settings is not { } settings) return Vec3.Zero;
        Vec3 sum = Vec3.Zero;
        for (int k = 0; k < n; k++) sum += neighbours.Velocity(k);
        // Neighbour velocities 2 and 4 along an axis against an own 1 give 3 - 1 = 2 before
        // weighting.
        return behaviourStrength * (sum / n - neighbours.OwnVelocity) * settings.alignWeight;
    }

    /// <summary>
    /// Needs a non-empty array, which the caller checks.
    /// </summary>
    static Vec3 CalculateAverageVelocity(Boid[] boids)
    {
        Vec3 sum = Vec3.Zero;
        for (int i = 0; i < boids.Length; i++) sum += boids[i].Velocity;
        return sum / boids.Length;
    }
}
