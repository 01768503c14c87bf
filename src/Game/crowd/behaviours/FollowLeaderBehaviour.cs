using Engine;

namespace BoidScripts;

/// <summary>
/// Keeps a boid with its leader: one that trails the leader closes up on it, one beside or ahead of
/// it drops back to a point behind it along world forward, or along the road where it turns.
/// </summary>
[ContentType]
public sealed class FollowLeaderBehaviour : BoidBehaviour
{
    public float outOfPositionTargetDistance = 4f;
    public float closeUpFactor = 0.1f;
    public float behindFactor = 0.1f;
    public float leaderStoppedRatio = 0.9f;

    /// <summary>Follows the first leader among the given boids, if any.</summary>
    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        for (int i = 0; i < boids.Length; i++)
            if (boids[i].IsLeader) return CalculateFollowBehaviour(boid, boids[i]);
        return Vec3.Zero;
    }

    public Vec3 CalculateFollowBehaviour(Boid boid, Boid leader)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        float factor = behaviourStrength * settings.followLeaderWeight;
        if (factor == 0f) return Vec3.Zero;

        Vec3 position = boid.GroundPosition;
        Vec3 leaderPosition = leader.GroundPosition;
        Vec3 toLeader = leaderPosition - position;
        Vec3 forward = boid.BoidsBrain?.Road is { } road ? road.Locate(leaderPosition).Forward : Vec3.UnitZ;
        float ratio = leader.IsStopped
            ? leaderStoppedRatio
            : MathUtil.Clamp(Vec3.Dot(forward, toLeader.Normalized), 0f, 1f);

        Vec3 behind = behindFactor * (leaderPosition - forward * outOfPositionTargetDistance - position);
        Vec3 close = toLeader * closeUpFactor;
        float blend = MathUtil.Clamp(MathF.Pow(ratio, settings.followLeaderPow), 0f, 1f);
        Vec3 result = behind + (close - behind) * blend;
        return result * factor;
    }
}
