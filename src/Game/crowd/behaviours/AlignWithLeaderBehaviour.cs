using Engine;

namespace BoidScripts;

/// <summary>Steers towards the leader's velocity; the brain applies it with its own leader.</summary>
[ContentType]
public sealed class AlignWithLeaderBehaviour : BoidBehaviour
{
    public Vec3 CalculateAlignSpeedWithLeader(Boid boid, Boid leader)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        return behaviourStrength * (leader.Velocity - boid.Velocity) * settings.alignWithLeaderWeight;
    }
}
