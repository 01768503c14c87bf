using Engine;
using Engine.Physics;
using Vesk.Helpers;

namespace BoidScripts;

/// <summary>
/// Looks ahead with a sphere cast against the obstacle layers; when the way is blocked, steers
/// towards the free probe direction closest to the boid's facing and flags the boid as avoiding.
/// </summary>
[ContentType]
public sealed class AvoidCollisionBehaviour : BoidBehaviour
{
    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        if (behaviourStrength * settings.avoidCollisionWeight == 0f) return Vec3.Zero;

        Vec3 position = boid.Position;
        Vec3 direction = boid.Direction;
        float length = MathF.Max(boid.Speed * settings.lookaheadTime, settings.minAvoidCollisionDist);
        Quat rotation = boid.SceneObject.Rotation;
        // A boid at rest looks the way it faces.
        if (direction == Vec3.Zero) direction = Vec3.Transform(Vec3.UnitZ, rotation);

        if (!IsBlocked(position, direction, length, settings))
        {
            boid.WillCollide = false;
            return Vec3.Zero;
        }

        if (settings.lockX || settings.lockY || settings.lockZ)
        {
            var circle = BoidHelper.DirectionsOnUnitCircle;
            for (int k = 1; k < circle.Length; k++)
            {
                Vec3 local = settings.lockY ? circle[k].ToXZ() : circle[k].ToYZ();
                Vec3 probe = Vec3.Transform(local, rotation);
                if (IsBlocked(position, probe, length, settings)) continue;
                boid.WillCollide = true;
                return settings.avoidCollisionWeight * (probe - boid.Direction);
            }
        }
        else
        {
            var sphere = BoidHelper.DirectionsOnUnitSphere;
            for (int i = 1; i < sphere.Length; i++)
            {
                Vec3 probe = Vec3.Transform(sphere[i], rotation);
                if (IsBlocked(position, probe, length, settings)) continue;
                boid.WillCollide = true;
                return behaviourStrength * (settings.avoidCollisionWeight * (probe - boid.Direction));
            }
        }
        return Vec3.Zero;
    }

    static bool IsBlocked(Vec3 origin, Vec3 direction, float length, BoidSettings settings) =>
        PhysicsWorld.SphereCast(origin, settings.boundsRadius, direction, out _, length, settings.obstacleMask);
}
