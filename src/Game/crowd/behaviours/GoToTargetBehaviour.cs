using Engine;

namespace BoidScripts;

/// <summary>Pulls towards the boid's current way point; reaching it is for the traveller to decide.</summary>
[ContentType]
public sealed class GoToTargetBehaviour : BoidBehaviour
{
    // Reads no neighbours.
    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, []);

    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Targets.Count == 0 || boid.Settings is not { } settings) return Vec3.Zero;
        if (behaviourStrength * settings.goToTargetWeight == 0f) return Vec3.Zero;
        return behaviourStrength * (boid.Targets.Peek() - boid.Position) * settings.goToTargetWeight;
    }
}
