using Engine;

namespace BoidScripts;

/// <summary>
/// Drives a pushing boid up against the back of what its crowd pushes, each at its own place
/// across it, so the crowd packs in around and behind the leader instead of trailing it. Levels
/// run along +z, so the back is the pushed object's side towards -z.
/// </summary>
[ContentType]
public sealed class PressBehaviour : BoidBehaviour
{
    /// <summary>Half the width across which the crowd lines up behind the pushed object.</summary>
    public float halfWidth = 3.2f;
    /// <summary>From the pushed object's centre back to where a runner's centre touches it.</summary>
    public float contactDistance = 1.3f;

    // Reads no neighbours.
    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, []);

    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        float factor = behaviourStrength * settings.pressWeight;
        var pushed = boid.BoidsBrain?.PushedObject;
        if (factor == 0f || !pushed.Alive()) return Vec3.Zero;

        Vec3 at = pushed.Position, position = boid.Position;
        float x = Math.Clamp(position.X, at.X - halfWidth, at.X + halfWidth);
        // Runners already at the line are held there by the bodies in front, not steered past them.
        float forward = MathF.Max(0f, at.Z - contactDistance - position.Z);
        return new Vec3(x - position.X, 0f, forward) * factor;
    }
}
