using Engine;

namespace BoidScripts;

/// <summary>
/// A stateless steering term shared by every boid: turns a boid and a set of others into a desired
/// change of velocity. Weights that vary with the boid's state come from its current settings.
/// </summary>
public abstract class BoidBehaviour : Asset
{
    public float behaviourStrength = 1f;

    public virtual Vec3 CalculateBehaviour(Boid boid, Boid[] boids) => Vec3.Zero;
}
