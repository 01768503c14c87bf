using System.Numerics;
using Engine;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// Local-to-world matrices of one frame's objects, each parent worked out once: a crowd of jointed
/// runners shares its hips and torsos between many pieces.
/// </summary>
public sealed class WorldPlacements
{
    readonly Dictionary<SceneObject, Matrix4x4> _known = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the last frame's placements.</summary>
    public void Clear() => _known.Clear();

    public Matrix4x4 Of(SceneObject o)
    {
        if (_known.TryGetValue(o, out var m)) return m;
        m = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
        if (o.Parent is { } parent) m *= Of(parent);
        _known[o] = m;
        return m;
    }
}
