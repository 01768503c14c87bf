using Engine;

namespace BoidScripts;

/// <summary>
/// Steers a member sideways onto the leader's trail a little ahead of it, harder the further off it
/// is, so the crowd flows round what the leader went round instead of cutting across to it.
/// </summary>
[ContentType]
public sealed class FollowTrailBehaviour : BoidBehaviour
{
    /// <summary>Metres ahead along the trail the member aims for.</summary>
    public float aheadDistance = 3f;
    /// <summary>The offset, in metres, past which the pull grows no stronger.</summary>
    public float maxPull = 1.5f;

    // Reads no neighbours.
    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, []);

    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        float factor = behaviourStrength * settings.followTrailWeight;
        if (factor == 0f || boid.BoidsBrain is not { } brain) return Vec3.Zero;
        // A crowd at rest settles where it stands.
        if (brain.leader is not { } leader || !leader.Alive() || leader.IsStopped) return Vec3.Zero;
        var trail = brain.Trail;
        if (!trail.TryFindOffset(boid.Position, aheadDistance, out var offset)) return Vec3.Zero;
        // Far off the trail it pulls no harder than near it, so avoidance still wins round an obstacle in between.
        float length = offset.Length();
        if (length > maxPull) offset *= maxPull / length;
        return offset * factor;
    }
}
