/*
 * Both overloads compute the same pull, one from the boids themselves and one from the steering
 * pass's snapshot, so a change to the arithmetic of either belongs in both.
 */
using Engine;

namespace BoidScripts;

/// <summary>Steers towards the mean position of the given boids.</summary>
[ContentType]
public sealed class CohesionBehaviour : BoidBehaviour
{
    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        // The mean divides by the count, so an empty set has to leave here.
        if (boids.Length == 0 || boid.Settings is not { } settings) return Vec3.Zero;
        return behaviourStrength * (CalculateCenter(boids) - boid.GroundPosition) * settings.cohesionWeight;
    }

    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours)
    {
        int n = neighbours.Count;
        if (n == 0 || boid.Settings is not { } settings) return Vec3.Zero;
        Vec3 sum = Vec3.Zero;
        for (int k = 0; k < n; k++) sum += neighbours.Position(k);
        // Unnormalised, so a mean twice as far off pulls twice as hard.
        return behaviourStrength * (sum / n - neighbours.OwnPosition) * settings.cohesionWeight;
    }

    static Vec3 CalculateCenter(Boid[] boids)
    {
        Vec3 sum = Vec3.Zero;
        for (int i = 0; i < boids.Length; i++) sum += boids[i].GroundPosition;
        return sum / boids.Length;
    }
}
