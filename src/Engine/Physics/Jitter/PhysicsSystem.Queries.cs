/*
 * Answers sphere casts and raycasts against the world's tree of shapes. A cast rejects unusable
 * input, brings the direction to unit length, takes the cached filters for its mask and turns the
 * tree's result into a hit that names the shape's component. Sphere casts may first ask the cast
 * index, which can rule out a hit without a tree walk.
 */
using System.Collections.Concurrent;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

internal sealed partial class PhysicsSystem
{
    sealed class MaskFilters(int mask, PhysicsSystem system)
    {
        /// <summary>
        /// The mask is fixed per pair, but QueriesHitTriggers is read through the system at cast
        /// time, so a cached pair follows later changes of that flag.
        /// </summary>
        public readonly DynamicTree.SweepCastFilterPre SweepPre = proxy => Accept(proxy, mask, system);
        public readonly DynamicTree.RayCastFilterPre RayPre = proxy => Accept(proxy, mask, system);

        static bool Accept(IDynamicTreeProxy proxy, int mask, PhysicsSystem system)
        {
            // A proxy that is no longer its handle's current native shape is passed over.
            if (proxy is not TaggedShape t || t.Handle.Native != t) return false;
            if (t.Handle.Trigger && !system.QueriesHitTriggers) return false;
            int layer = t.Handle.Layer;
            return (mask & (1 << layer)) != 0;
        }
    }

    // One delegate pair per mask: building filters for each cast costs more than the cast.
    readonly ConcurrentDictionary<int, MaskFilters> _filters = new();
    /// <summary>
    /// A result at lambda 0 is dropped, so a hit needs some travel from the origin.
    /// </summary>
    static readonly DynamicTree.SweepCastFilterPost s_sweepPost = r => r.Lambda > 0f;
    static readonly DynamicTree.RayCastFilterPost s_rayPost = r => r.Lambda > 0f;

    readonly CastIndex _castIndex = new();

    /// <summary>Casts against sparse layers first ask the shapes by layer whether anything is in reach; off, every cast walks the tree (the reference).</summary>
    public bool UseCastIndex { get; set; } = true;

    /// <summary>
    /// The system goes in as an argument, so the static lambda captures nothing and a lookup
    /// allocates no closure.
    /// </summary>
    MaskFilters FiltersFor(int mask) => _filters.GetOrAdd(mask, static (m, s) => new MaskFilters(m, s), this);

    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        hit = default;
        // Written as negated comparisons so that NaN is refused too.
        if (_disposed || !(radius > 0f) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f)) return false;
        // With a unit direction lambda is a distance: (0, 0, 5) becomes (0, 0, 1).
        JVector dir = direction / len;
        JVector from = origin;
        // Nothing of the mask within reach: the tree could find nothing either, so it is not walked.
        if (UseCastIndex && _castIndex.Covers(this, mask) && !_castIndex.AnyWithinReach(radius, from, dir, maxDistance, mask, QueriesHitTriggers)) return false;
        var f = FiltersFor(mask);
        if (!_world.DynamicTree.SweepCastSphere(radius, from, dir, maxDistance, f.SweepPre, s_sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not TaggedShape t || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = pointB, Normal = -(Vec3)normal, Distance = lambda, Shape = t.Handle.Owner };
        return true;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f)) return false;
        JVector dir = direction / len;
        var f = FiltersFor(mask);
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, f.RayPre, s_rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not TaggedShape t) return false;
        // The tree gives no point here, so it is worked out along the ray.
        hit = new RaycastHit { Point = origin + (Vec3)dir * lambda, Normal = normal, Distance = lambda, Shape = t.Handle.Owner };
        return true;
    }
}
