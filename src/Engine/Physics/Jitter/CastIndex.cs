using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

/// <summary>
/// The world's shapes by layer, so a cast against a few sparse layers (the obstacles) can tell from
/// their boxes alone that nothing is in reach, instead of walking the whole tree past a crowd of
/// bodies it would reject one by one.
/// </summary>
internal sealed class CastIndex
{
    /// <summary>Above this many shapes in the mask's layers the tree is the better search.</summary>
    public const int MaxShapes = 256;

    const float Margin = 0.05f;

    readonly List<ShapeHandle>[] _byLayer = new List<ShapeHandle>[32];
    int _shapeVersion = -1, _layerChanges = -1;

    public CastIndex()
    {
        for (int i = 0; i < _byLayer.Length; i++) _byLayer[i] = new List<ShapeHandle>();
    }

    /// <summary>Whether the mask's layers are few enough to search here; brings the index up to date first.</summary>
    public bool Covers(PhysicsSystem system, int mask)
    {
        // Casts may come from several threads at once; only the first after a change rebuilds.
        if (IsStale(system))
            lock (_byLayer)
                if (IsStale(system)) Rebuild(system);
        int total = 0;
        for (int layer = 0; layer < 32; layer++)
            if ((mask & (1 << layer)) != 0) total += _byLayer[layer].Count;
        return total <= MaxShapes;
    }

    bool IsStale(PhysicsSystem system) => Volatile.Read(ref _shapeVersion) != system.ShapeVersion || Volatile.Read(ref _layerChanges) != SceneObject.LayerChanges;

    void Rebuild(PhysicsSystem system)
    {
        foreach (var list in _byLayer) list.Clear();
        foreach (var s in system.Shapes)
        {
            int layer = s.Layer;
            if ((uint)layer < 32) _byLayer[layer].Add(s);
        }
        Volatile.Write(ref _layerChanges, SceneObject.LayerChanges);
        Volatile.Write(ref _shapeVersion, system.ShapeVersion);
    }

    /// <summary>
    /// Whether a shape of the mask has its box within the reach of the swept sphere. A margin far
    /// above the exact sweep's tolerance and float rounding keeps a touch at the very end of the
    /// cast in: where this says no, the tree's own sweep finds nothing either.
    /// </summary>
    public bool AnyWithinReach(float radius, in JVector origin, in JVector direction, float maxLambda, int mask, bool hitTriggers)
    {
        JVector end = origin + direction * maxLambda;
        float margin = radius + Margin + (MathF.Abs(origin.X) + MathF.Abs(origin.Y) + MathF.Abs(origin.Z) + maxLambda) * 1e-5f;
        var reach = new JVector(margin, margin, margin);
        var swept = new JBoundingBox(JVector.Min(origin, end) - reach, JVector.Max(origin, end) + reach);
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0) continue;
            var shapes = _byLayer[layer];
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if (s.Native is not { } native || (s.Trigger && !hitTriggers)) continue;
                if (!JBoundingBox.Disjoint(swept, native.WorldBoundingBox)) return true;
            }
        }
        return false;
    }
}
