using Engine.Content;

namespace Engine.Effects;

/// <summary>
/// Where particles start and which way they fly, in the emitter's space: a cone around local +y
/// from a disc of the emitter's radius, a sphere, or the upper half of a sphere.
/// </summary>
public enum EmitterShape { Cone, Sphere, Hemisphere }

/// <summary>Local particles move with the emitter; world particles stay where they were emitted.</summary>
public enum SimulationSpace { Local, World }

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    [ContentRange(0, 1e5)]
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
