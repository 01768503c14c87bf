namespace Engine.Effects;

/// <summary>
/// One live particle. <see cref="Position"/>, <see cref="Size"/> and <see cref="Color"/> are what a renderer
/// draws (world space); the rest is simulation state.
/// </summary>
public struct Particle
{
    public Vec3 Position;
    public float Size;
    public Color Color;
    /// <summary>Position in the effect's simulation space (the emitter's local space or the world).</summary>
    public Vec3 SimulationPosition;
    public Vec3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
