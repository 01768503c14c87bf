/*
 * Sums a push away from each of the other boids in the array and scales it by this behaviour's
 * strength times the separation weight, returning zero early when there are no settings or that
 * product is zero.
 */
using Engine;

namespace BoidScripts;

/// <summary>Pushes away from every other boid within the smaller of the two radii, harder the closer it is.</summary>
[ContentType]
public sealed class SeparationBehaviour : BoidBehaviour
{
    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        float factor = behaviourStrength * settings.separateWeight;
        if (factor == 0f) return Vec3.Zero;

        float radius = settings.avoidanceRadius > settings.perceptionRadius ? settings.perceptionRadius : settings.avoidanceRadius;
        float sqrRadius = radius * radius;
        Vec3 position = boid.Position;
        Vec3 sum = Vec3.Zero;
        for (int i = 0; i < boids.Length; i++)
        {
            var other = boids[i];
            if (ReferenceEquals(other, boid)) continue;
            Vec3 away = position - other.Position;
            float t = MathUtil.Clamp(away.LengthSquared() / sqrRadius, 0f, 1f);
            Vec3 n = away.Normalized;
            // This equals n * (1 - t), with t from squared distance: at half the radius t is 0.25
            // and the push 0.75, fading to nothing at the radius.
            sum += n + t * (Vec3.Zero - n);
        }
        return sum * factor;
    }
}
