using Engine;
using Engine.Physics;
using Vesk.Helpers;

namespace BoidScripts;

/// <summary>
/// Looks ahead with a sphere cast against the obstacle layers; when the way is blocked, steers
/// towards the free probe direction closest to the boid's facing that stays in the allowed range,
/// the side of the leader's trail first, and flags the boid as avoiding.
/// </summary>
[ContentType]
public sealed class AvoidCollisionBehaviour : BoidBehaviour
{
    // Reads no neighbours.
    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, []);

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
            // The fan holds each angle once to either side: the side towards the leader's trail is
            // tried first up to a right angle, so the crowd passes an obstacle where the leader did.
            var circle = BoidHelper.DirectionsOnUnitCircle;
            Vec3 towards = PreferredSide(boid, position);
            bool firstSideOdd = Vec3.Dot(Probe(circle[1], settings, rotation), towards) >= Vec3.Dot(Probe(circle[2], settings, rotation), towards);
            int quarter = circle.Length / 4;
            foreach (bool odd in (ReadOnlySpan<bool>)[firstSideOdd, !firstSideOdd])
                for (int k = odd ? 1 : 2; k < circle.Length && k <= 2 * quarter; k += 2)
                    if (TryProbe(boid, circle[k], position, length, settings, rotation, out var steer)) return steer;
            for (int k = 2 * quarter + 1; k < circle.Length; k++)
                if (TryProbe(boid, circle[k], position, length, settings, rotation, out var steer)) return steer;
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

    static bool TryProbe(Boid boid, Vec2 onCircle, Vec3 position, float length, BoidSettings settings, Quat rotation, out Vec3 steer)
    {
        steer = Vec3.Zero;
        Vec3 probe = Probe(onCircle, settings, rotation);
        if (LeavesRange(boid, position, probe, length, settings) || IsBlocked(position, probe, length, settings)) return false;
        boid.WillCollide = true;
        steer = settings.avoidCollisionWeight * (probe - boid.Direction);
        return true;
    }

    static Vec3 Probe(Vec2 onCircle, BoidSettings settings, Quat rotation) =>
        Vec3.Transform(settings.lockY ? onCircle.ToXZ() : onCircle.ToYZ(), rotation);

    static Vec3 PreferredSide(Boid boid, Vec3 position)
    {
        var brain = boid.BoidsBrain;
        if (brain is null) return Vec3.Zero;
        if (brain.Trail.TryFindOffset(position, 0f, out var offset) && offset.LengthSquared() > 0.01f) return offset;
        return brain.leader is { } leader && leader.Alive() ? leader.Position - position : Vec3.Zero;
    }

    // A way round that leaves the allowed range is no way: the restriction would only push the
    // runner back into the obstacle.
    static bool LeavesRange(Boid boid, Vec3 origin, Vec3 direction, float length, BoidSettings settings)
    {
        if (!settings.restrictX) return false;
        Vec3 end = origin + direction * length;
        float x, outward;
        // On a road that turns, x is across the road.
        if (boid.BoidsBrain?.Road is { } road)
        {
            var at = road.Locate(end);
            (x, outward) = (at.Lateral, at.Lateral - road.Locate(origin).Lateral);
        }
        else (x, outward) = (end.X, direction.X);
        return (x > settings.xRestriction.Y && outward > 0f) || (x < settings.xRestriction.X && outward < 0f);
    }

    static bool IsBlocked(Vec3 origin, Vec3 direction, float length, BoidSettings settings) =>
        PhysicsWorld.SphereCast(origin, settings.boundsRadius, direction, out _, length, settings.obstacleMask);
}
