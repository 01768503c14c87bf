using Engine;

namespace BoidScripts;

/// <summary>Steers towards the leader's velocity (a straggler's a little faster); the brain applies it with its own leader.</summary>
[ContentType]
public sealed class AlignWithLeaderBehaviour : BoidBehaviour
{
    public Vec3 CalculateAlignSpeedWithLeader(Boid boid, Boid leader)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        // A straggler matches the leader's speed plus its catch-up, towards the leader.
        Vec3 wanted = leader.Velocity;
        if (boid.CatchUpSpeed > 0f) wanted += (leader.GroundPosition - boid.GroundPosition).Normalized * boid.CatchUpSpeed;
        return behaviourStrength * (wanted - boid.Velocity) * settings.alignWithLeaderWeight;
    }
}
