/*
 * Sums one push per neighbour, a unit vector away from it scaled by 1 - d²/r², and multiplies the
 * total by strength and weight. The sum is not averaged, so a denser crowd pushes harder. The
 * array overload and the snapshot overload must keep the same arithmetic in the same order to
 * agree to the bit.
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
        Vec3 position = boid.GroundPosition;
        Vec3 sum = Vec3.Zero;
        for (int i = 0; i < boids.Length; i++)
        {
            var other = boids[i];
            if (ReferenceEquals(other, boid)) continue;
            Vec3 away = position - other.GroundPosition;
            // Without the upper clamp a boid beyond the radius would give t above 1 and attract
            // instead of repel.
            float t = MathUtil.Clamp(away.LengthSquared() / sqrRadius, 0f, 1f);
            Vec3 n = away.Normalized;
            // With radius 2 and distance 1, t is 0.25 and the push is 0.75 long.
            sum += n + t * (Vec3.Zero - n);
        }
        return sum * factor;
    }

    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        float factor = behaviourStrength * settings.separateWeight;
        if (factor == 0f) return Vec3.Zero;

        float radius = settings.avoidanceRadius > settings.perceptionRadius ? settings.perceptionRadius : settings.avoidanceRadius;
        float sqrRadius = radius * radius;
        Vec3 position = neighbours.OwnPosition;
        Vec3 sum = Vec3.Zero;
        for (int k = 0; k < neighbours.Count; k++)
        {
            if (ReferenceEquals(neighbours.Boid(k), boid)) continue;
            Vec3 away = position - neighbours.Position(k);
            float sqrDistance = away.LengthSquared();
            // At or past the radius the term below is exactly +0 (n - n), which leaves the sum as it is.
            if (sqrDistance >= sqrRadius && sqrRadius > 0f && float.IsFinite(sqrDistance)) continue;
            // A zero radius or a non-finite distance also gets here, so those cases come out as in
            // the array overload.
            float t = MathUtil.Clamp(sqrDistance / sqrRadius, 0f, 1f);
            Vec3 n = away.Normalized;
            sum += n + t * (Vec3.Zero - n);
        }
        return sum * factor;
    }
}
