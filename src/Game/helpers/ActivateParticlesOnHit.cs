using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Physics;

namespace Vesk.Helpers;

/// <summary>Plays its effects when an object with one of the listed tags enters its trigger.</summary>
[ContentType]
public sealed class ActivateParticlesOnHit : Component
{
    public List<ParticleEffect> particleSystems = new();
    public List<string> tags = new();

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        string hitTag = other.SceneObject.Tag;
        foreach (string tag in tags)
        {
            if (tag != hitTag) continue;
            foreach (var effect in particleSystems)
                if (effect.Alive()) effect.Play(withChildren: true);
            return;
        }
    }
}
