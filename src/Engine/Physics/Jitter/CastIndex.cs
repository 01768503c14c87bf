using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

/// <summary>
/// The world's shapes by layer, so a cast against a few sparse layers (the obstacles) tests only
/// their shapes instead of walking the whole tree past a crowd of bodies it would reject one by one.
/// A shape whose box the swept sphere's box misses cannot be hit, so it is skipped; the rest get
/// the same exact sweep the tree gives them.
/// </summary>
internal sealed class CastIndex
{
    /// <summary>Above this many shapes in the mask's layers the tree is the better search.</summary>
    public const int MaxShapes = 256;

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

    public bool SweepSphere(float radius, in JVector origin, in JVector direction, float maxLambda, int mask, bool hitTriggers,
        out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda)
    {
        proxy = null;
        pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        JVector end = origin + direction * maxLambda;
        var reach = new JVector(radius, radius, radius);
        var swept = new JBoundingBox(JVector.Min(origin, end) - reach, JVector.Max(origin, end) + reach);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var orientation = JQuaternion.Identity;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0) continue;
            var shapes = _byLayer[layer];
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if (s.Native is not { } native || (s.Trigger && !hitTriggers)) continue;
                if (JBoundingBox.Disjoint(swept, native.WorldBoundingBox)) continue;
                if (!native.Sweep(sphere, orientation, origin, direction, out _, out var pB, out var n, out float l)) continue;
                if (!(l > 0f) || l > maxLambda || l >= lambda) continue;
                proxy = native;
                pointB = pB;
                normal = n;
                lambda = l;
            }
        }
        return proxy is not null;
    }
}
