using System.Numerics;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// The world is left-handed (x right, y up, z forward) and the graphics library right-handed:
/// mirroring x at this one boundary puts world +x on the right of the screen while culling,
/// billboards and projections stay correct.
/// </summary>
public static class RenderSpace
{
    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Vector3 Direction(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Quaternion Rotation(Quaternion world) => new(world.X, -world.Y, -world.Z, world.W);

    /// <summary>Mirrors a world placement (row-vector convention) into render space: F * M * F.</summary>
    public static Matrix4x4 Placement(Matrix4x4 m)
    {
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return m;
    }

    /// <summary>The matrix layout the instancing shader reads (column vectors).</summary>
    public static Matrix4x4 ForShader(Matrix4x4 renderPlacement) => Matrix4x4.Transpose(renderPlacement);
}
