namespace Engine.Rendering;

/// <summary>
/// The built-in shapes. Each is centred on its object's origin; sizes are given before the
/// object's scale. Shapes without a size note fit the unit cube.
/// </summary>
public enum MeshKind
{
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder, diameter 1, height 1.</summary>
    Cylinder,
    /// <summary>An upright capsule, diameter 1, height 2 (a runner's body).</summary>
    Capsule,
    /// <summary>A flat 1 x 1 square in the x-z plane facing up, no thickness.</summary>
    Plane,
    /// <summary>An upright cone, base of diameter 1 at the bottom, apex at the top.</summary>
    Cone,
    /// <summary>An upright ring in the x-y plane facing along z: outer diameter 1, tube 0.2 thick (a portal).</summary>
    Torus,
    /// <summary>A flat washer lying in the x-z plane: outer diameter 1, inner 0.7, 0.05 high (a pad or marker).</summary>
    Ring,
    /// <summary>An upright gate in the x-y plane: two posts and a top bar, 1 wide, 1 high, 0.2 deep.</summary>
    Arch,
    /// <summary>An upright disc facing along z: diameter 1, 0.12 thick.</summary>
    Coin,
    /// <summary>A six-sided double pyramid: 1 high, 0.8 across.</summary>
    Gem,
    /// <summary>A cylinder lying along x: length 1, diameter 1 (the end roller).</summary>
    Roller,
    /// <summary>A ramp rising along +z from the bottom front edge to the full height at the back.</summary>
    Wedge,
    /// <summary>
    /// A standing figure facing along z, 1 high with its feet at the bottom (a runner seen from
    /// afar), in three parts for three materials: 0 the body, 1 the legs, 2 the head and arms.
    /// </summary>
    Figure,
    /// <summary>
    /// The outline of <see cref="Figure"/> cut flat, in its three parts, turned about its upright
    /// axis to face the camera: a runner far off in a few triangles.
    /// </summary>
    Silhouette,
}
