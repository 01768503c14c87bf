using Engine;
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
    public float perceptionRadius = 2.5f;
    public float avoidanceRadius = 1f;
    public float alignWeight = 1f;
    public float cohesionWeight = 1f;
    public float separateWeight = 1f;
    public float followLeaderWeight = 1f;
    public float followLeaderPow = 1f;
    public float alignWithLeaderWeight = 1f;
    public float goToTargetWeight;
    public float restrictPositionWeight;
    public float pressWeight;
    public LayerMask obstacleMask;
    public bool avoidCollisionOverride = true;
    public float boundsRadius = 0.27f;
    public float avoidCollisionWeight = 1f;
    public float minAvoidCollisionDist = 1f;
    public float lookaheadTime = 1f;
    public bool drawDirection;
    public bool drawCollisionAvoidRays;
}
