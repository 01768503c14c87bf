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

    /// <summary>
    /// The same term as the steering pass computes it, from the pass's snapshot of the crowd. A term
    /// that reads its neighbours reads them there, to the same bits as from their boids.
    /// </summary>
    internal virtual Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, neighbours.Boids());
}
