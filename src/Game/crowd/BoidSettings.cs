using Engine;
using Engine.Content;
using Engine.Physics;

namespace BoidScripts;

/// <summary>
/// One parameter set of the flock: speed limits, radii and the weights of every steering term.
/// A boid holds one per state and steers by the set of its current state.
/// </summary>
[ContentType]
public sealed class BoidSettings : Asset
{
    public bool lockX;
    public bool lockY;
    public bool lockZ;
    public bool restrictX;
    public Vec2 xRestriction;
    public bool restrictY;
    public Vec2 yRestriction;
    public bool restrictZ;
    public Vec2 zRestriction;
    public float maxSpeed = 5f;
    public float acceleration = 10f;
    [ContentRange(0, 1000)]
    public float perceptionRadius = 2.5f;
    [ContentRange(0, 1000)]
    public float avoidanceRadius = 1f;
    public float alignWeight = 1f;
    public float cohesionWeight = 1f;
    public float separateWeight = 1f;
    public float followLeaderWeight = 1f;
    public float followLeaderPow = 1f;
    public float alignWithLeaderWeight = 1f;
    public float goToTargetWeight;
    /// <summary>Pull sideways onto the leader's trail; 0 leaves the trail alone.</summary>
    public float followTrailWeight;
    /// <summary>A member further than this from the leader runs faster to close up, by up to <see cref="catchUpSpeed"/> at twice the distance.</summary>
    public float catchUpDistance = 6f;
    public float catchUpSpeed;
    public float restrictPositionWeight;
    public float pressWeight;
    public LayerMask obstacleMask;
    public bool avoidCollisionOverride = true;
    [ContentRange(0, 1000)]
    public float boundsRadius = 0.27f;
    public float avoidCollisionWeight = 1f;
    public float minAvoidCollisionDist = 1f;
    public float lookaheadTime = 1f;
    public bool drawDirection;
    public bool drawCollisionAvoidRays;
}
