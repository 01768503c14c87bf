namespace Engine.Rendering;

/// <summary>Local bounds of the built-in shapes, the same sizes the desktop renderer builds.</summary>
public static class MeshShapes
{
    /// <summary>How many parts the shape has, each drawn with its own material (see <see cref="MeshRenderer.partMaterials"/>).</summary>
    public static int PartCount(MeshKind kind) => kind is MeshKind.Figure or MeshKind.Silhouette ? 3 : 1;

    /// <summary>Whether the shape is drawn turned about its upright axis to face the camera, whatever its own facing.</summary>
    public static bool FacesCamera(MeshKind kind) => kind == MeshKind.Silhouette;

    public static Bounds LocalBounds(MeshKind kind) => kind switch
    {
        MeshKind.Capsule => new Bounds(Vec3.Zero, new Vec3(0.5f, 1f, 0.5f)),
        MeshKind.Plane => new Bounds(Vec3.Zero, new Vec3(0.5f, 0f, 0.5f)),
        MeshKind.Torus => new Bounds(Vec3.Zero, new Vec3(0.5f, 0.5f, 0.1f)),
        MeshKind.Ring => new Bounds(Vec3.Zero, new Vec3(0.5f, 0.025f, 0.5f)),
        MeshKind.Arch => new Bounds(Vec3.Zero, new Vec3(0.5f, 0.5f, 0.1f)),
        MeshKind.Coin => new Bounds(Vec3.Zero, new Vec3(0.5f, 0.5f, 0.06f)),
        MeshKind.Gem => new Bounds(Vec3.Zero, new Vec3(0.4f, 0.5f, 0.4f)),
        MeshKind.Figure => new Bounds(Vec3.Zero, new Vec3(0.175f, 0.5f, 0.075f)),
        MeshKind.Silhouette => new Bounds(Vec3.Zero, new Vec3(0.175f, 0.5f, 0f)),
        _ => new Bounds(Vec3.Zero, new Vec3(0.5f, 0.5f, 0.5f)),
    };
}
