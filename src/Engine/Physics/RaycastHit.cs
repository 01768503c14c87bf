namespace Engine.Physics;

/// <summary>What a ray or sphere cast hit: the surface point, the surface normal (towards the caster), the travelled distance and the shape.</summary>
public struct RaycastHit
{
    public Vec3 Point;
    public Vec3 Normal;
    public float Distance;
    public PhysicsShape Shape;

    public readonly PhysicsBody? Body => Shape?.AttachedBody;
    public readonly SceneObject? SceneObject => Shape?.SceneObject;
}
