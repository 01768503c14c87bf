using Engine.Content;
using Engine.Physics.Jitter;

namespace Engine.Physics;

/// <summary>
/// A collider. It takes part in physics while it is enabled on a live object; the nearest enabled
/// <see cref="PhysicsBody"/> on its object or a parent carries it, and without one it is static.
/// A trigger shape reports overlaps and never pushes. Changes to the flags, sizes and centre reach
/// the physics world at the next step.
/// </summary>
public abstract class PhysicsShape : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape from its object's origin, in the object's local space.</summary>
    [ContentRange(-10000, 10000)]
    public Vec3 center;

    internal ShapeHandle? Handle;

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }
    public Vec3 Center { get => center; set => center = value; }

    /// <summary>
    /// Shapes of one nonzero group never meet when either is a trigger: a crowd whose members brush
    /// past each other all the time and want nothing of it. Solid shapes of a group still collide.
    /// </summary>
    public int TriggerGroup { get; set; }

    /// <summary>The nearest enabled body on this object or its parents; null means static.</summary>
    public PhysicsBody? AttachedBody => Handle is not null ? Handle.Body?.Owner : FindBody(SceneObjectOrNull);

    /// <param name="inWorldOnly">Only bodies the physics world holds (live and enabled), as the world itself sees them.</param>
    internal static PhysicsBody? FindBody(SceneObject? start, bool inWorldOnly = false)
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            // Indexed, not enumerated: an enumerator of the read-only list would be boxed on every call.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody b && !b.IsDestroyed && b.Enabled && (!inWorldOnly || b.Handle is not null)) return b;
        }
        return null;
    }

    /// <summary>The dimensions with the given world scale applied.</summary>
    internal abstract ShapeGeometry GetGeometry(Vec3 scale);

    protected override void OnEnable() => PhysicsSystem.Current?.AddShape(this);
    protected override void OnDisable() => PhysicsSystem.Current?.RemoveShape(this);
}
