namespace Engine.Physics;

/// <summary>
/// One point of a solid contact, seen from the shape receiving the callback: the normal points from
/// the other shape towards this one, and a negative separation is a penetration depth.
/// </summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation);
