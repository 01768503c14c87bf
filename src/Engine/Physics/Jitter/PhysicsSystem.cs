using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

/// <summary>
/// The physics step on Jitter2, and the only code that names its types. Each fixed step: transforms
/// written by code are pushed to the world, the world steps, poses are written back to the objects,
/// then trigger overlaps and solid contacts become callbacks.
/// </summary>
internal sealed partial class PhysicsSystem : IRuntimeSystem
{
    readonly World _world;
    readonly List<BodyHandle> _bodies = new();
    readonly List<ShapeHandle> _shapes = new();
    readonly Dictionary<ulong, ShapeHandle> _byNativeId = new();
    readonly ContactTracker _contacts = new();
    readonly PairTableReserve _pairReserve = new();
    int _nextShapeId;
    bool _disposed;

    public PhysicsSystem()
    {
        _world = new World();
        _world.Gravity = PhysicsWorld.DefaultGravity;
        _world.NarrowPhaseFilter = new SolidOnlyFilter();
        _world.BroadPhaseFilter = new SolidOnlyPairs();
        _world.DynamicTree.Filter = KeepsPair;
        // Replays and the end-state hash need the same bits from every run of one input.
        _world.SolveMode = SolveMode.Deterministic;
    }

    /// <summary>The current runtime's physics, created on first use.</summary>
    public static PhysicsSystem? Current =>
        Runtime.CurrentOrNull is { IsShutDown: false } r ? r.GetSystem<PhysicsSystem>() : null;

    public int Order => 1000;

    public Vec3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public bool QueriesHitTriggers { get; set; } = true;
    public bool Multithreaded { get; set; }

    public PhysicsTimings Timings { get; private set; }

    /// <summary>
    /// With a frequency of 10,000,000 ticks per second, a difference of 25,000 ticks gives 2.5 ms.
    /// </summary>
    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Changes whenever a shape enters or leaves the world or is rebuilt.</summary>
    internal int ShapeVersion { get; private set; }

    internal IReadOnlyList<ShapeHandle> Shapes => _shapes;

    /// <summary>Slots in the world's table of candidate shape pairs.</summary>
    internal int PairTableSlots => _world.DynamicTree.HashSetInfo.TotalSize;

    public PhysicsStats Stats => new(_bodies.Count, _shapes.Count, _contacts.SolidCount, _contacts.TriggerCount, _triggerQueries);

    // ---- registration ----

    public void AddBody(PhysicsBody body)
    {
        if (body.Handle is not null || _disposed) return;
        var so = body.SceneObject;
        var rb = _world.CreateRigidBody();
        rb.Position = so.Position;
        rb.Orientation = so.Rotation;
        rb.EnableGyroscopicForces = false;
        var h = new BodyHandle(body, rb) { Index = _bodies.Count };
        _bodies.Add(h);
        body.Handle = h;
        body.LastPosition = so.Position;
        body.LastRotation = so.Rotation;
        h.SyncProperties();
        // Gives back the velocities RemoveBody stored, so a body that leaves the world and returns
        // keeps its motion.
        if (!h.IsKinematic)
        {
            rb.Velocity = body.StoredVelocity;
            rb.AngularVelocity = body.StoredAngularVelocity;
        }
        // Taken now so that the next push does not mistake the starting pose for a move by code.
        h.Signature = Signature(so);
        // Shapes below that were static or carried by a farther body now belong to this one.
        foreach (var s in so.GetComponentsInChildren<PhysicsShape>())
            if (s.Handle is { } sh) Refresh(sh, force: true);
        // Run again because shapes attached just above have set MassDirty since the first call.
        h.SyncProperties();
    }

    public void RemoveBody(PhysicsBody body)
    {
        if (body.Handle is not { } h) return;
        // Velocities are read while the native body still exists. The handle is then cleared
        // before the shapes are refreshed, so Refresh cannot attach them to this body again.
        body.StoredVelocity = h.GetVelocity();
        body.StoredAngularVelocity = h.GetAngularVelocity();
        body.Handle = null;
        // A copy, because DetachNative removes entries from h.Shapes during the loop.
        var carried = h.Shapes.ToArray();
        foreach (var s in carried)
        {
            _contacts.EndAll(s);
            DetachNative(s);
        }
        // The last body takes the freed place: removing index 1 of 4 moves the body at 3 to 1.
        // Index is set to -1 only afterwards, because when h is itself the last entry the swap
        // writes its old index back.
        int i = h.Index;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        h.Index = -1;
        if (!_disposed) _world.Remove(h.Rb);
        // The shapes fall back to a body farther up, or become static.
        foreach (var s in carried)
            if (s.Owner.Handle == s) Refresh(s, force: true);
    }

    public void AddShape(PhysicsShape shape)
    {
        // If the component has no scene object yet, Refresh returns without attaching; the missing
        // native shape makes later pushes try again.
        if (shape.Handle is not null || _disposed) return;
        var h = new ShapeHandle(shape, ++_nextShapeId) { Index = _shapes.Count };
        _shapes.Add(h);
        shape.Handle = h;
        Refresh(h, force: true);
    }

    public void RemoveShape(PhysicsShape shape)
    {
        if (shape.Handle is not { } h) return;
        shape.Handle = null;
        // Contacts end while the handle still has its native shape and body; only then is it
        // detached.
        _contacts.EndAll(h);
        DetachNative(h);
        int i = h.Index;
        int last = _shapes.Count - 1;
        _shapes[i] = _shapes[last];
        _shapes[i].Index = i;
        _shapes.RemoveAt(last);
        h.Index = -1;
    }

    // ---- the step ----

    void IRuntimeSystem.FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        long t0 = Stopwatch.GetTimestamp();
        Push(dt);
        _pairReserve.Keep(_world.DynamicTree, _solidShapesOnBodies);
        long t1 = Stopwatch.GetTimestamp();
        StepWorld(dt);
        long t2 = Stopwatch.GetTimestamp();
        WriteBack();
        long t3 = Stopwatch.GetTimestamp();
        _contacts.BeginStep();
        GatherSolidContacts();
        GatherTriggerOverlaps();
        _contacts.EndStep();
        long t4 = Stopwatch.GetTimestamp();
        _contacts.Deliver();
        long t5 = Stopwatch.GetTimestamp();
        Timings = new PhysicsTimings(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4), Ms(t4, t5));

    }

    void IRuntimeSystem.Shutdown()
    {
        if (_disposed) return;
        // Set before the handles are cleared; a component removed later finds its handle null and
        // returns without touching the disposed world.
        _disposed = true;
        foreach (var s in _shapes) s.Owner.Handle = null;
        foreach (var b in _bodies) b.Owner.Handle = null;
        _shapes.Clear();
        _bodies.Clear();
        _byNativeId.Clear();
        _contacts.Clear();
        _world.Dispose();
    }

    /// <summary>Identity of an object's placement: changes whenever code writes it or an ancestor's, or re-parents.</summary>
    static long Signature(SceneObject o)
    {
        // Runs from the object up to the root, multiplying before each addition so that the order
        // of ancestors counts. A root with version 2 and id 5 gives 17 * 1,000,003 + 2 * 7,919 + 5
        // = 17,015,894.
        long s = 17;
        for (SceneObject? p = o; p is not null; p = p.Parent)
            s = s * 1_000_003L + p.TransformVersion * 7_919L + p.InstanceId;
        return s;
    }

    void Push(float dt)
    {
        // Shapes go before bodies, so a MassDirty set by a rebuild is already there when PushBody
        // syncs that body.
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            s.MovedThisStep = false;
            // Caught per shape, so one bad component does not keep the rest from being pushed. An
            // object without a usable position is noted here and taken out of play before the
            // world steps.
            try { Refresh(s, force: false); }
            catch (Exception e) { if (!NoteIfLost(s.Owner)) ReportOnce(s.Owner, e); }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.MovedThisStep = false;
            var so = b.Owner.SceneObjectOrNull;
            if (so is null) continue;
            try { PushBody(b, so, dt); }
            catch (Exception e) { ReportOnce(b.Owner, e); }
        }
    }

    readonly HashSet<Component> _reported = new();

    /// <summary>A bad value (say, a position that is not a number) is logged once per component instead of every step.</summary>
    void ReportOnce(Component c, Exception e)
    {
        if (_reported.Add(c)) Log.Exception(e, c);
    }

    void PushBody(BodyHandle b, SceneObject so, float dt)
    {
        long sig = Signature(so);
        if (sig != b.Signature)
        {
            b.Signature = sig;
            Vec3 p = so.Position;
            Quat r = so.Rotation;
            if ((Vec3)b.Rb.Position != p || (Quat)b.Rb.Orientation != r)
            {
                b.MovedThisStep = true;
                if (!b.IsKinematic || !b.Drive(p, r, dt))
                {
                    // Re-inserting every turning runner's capsule in the tree each step cost more than the step itself.
                    if (!b.PlaceInTree(p, r))
                    {
                        b.Rb.Position = p;
                        b.Rb.Orientation = r;
                    }
                    b.Owner.LastPosition = p;
                    b.Owner.LastRotation = r;
                }
                b.WakeUp();
            }
        }
        b.SyncProperties();
        b.ApplyDrag(dt);
        b.ApplyForces(dt);
        b.PreStepVelocity = b.GetVelocity();
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // A sleeping body has no new pose to write unless code moved it this step.
            if (!b.Rb.IsActive && !b.MovedThisStep) continue;
            var so = b.Owner.SceneObjectOrNull;
            if (so is null) continue;
            b.EndDrive();
            Vec3 p = b.Rb.Position;
            Quat r = Quat.Normalize(b.Rb.Orientation);
            b.Owner.LastPosition = p;
            b.Owner.LastRotation = r;
            // For a kinematic body the object's transform leads, so the simulated pose is not
            // copied onto it.
            if (b.IsKinematic) continue;
            if (so.Position != p) so.Position = p;
            if (so.Rotation != r) so.Rotation = r;
            // Retaken after the writes above; otherwise the next push would read the simulation's
            // own result as a move by code.
            b.Signature = Signature(so);
            // Shapes on the body's own object share its signature and can skip the long path in
            // Refresh. Shapes on child objects take that path after a move, but find their local
            // pose unchanged and are not rebuilt.
            foreach (var s in b.Shapes)
                if (s.Owner.SceneObjectOrNull == so) s.Signature = b.Signature;
        }
    }

    // ---- shapes in the world ----

    /// <summary>Brings a shape's world counterpart in line with its component: carrier, size, pose and trigger flag.</summary>
    void Refresh(ShapeHandle s, bool force)
    {
        var shape = s.Owner;
        var so = shape.SceneObjectOrNull;
        if (so is null) return;

        long sig = Signature(so);
        bool placementChanged = force || sig != s.Signature || s.Native is null;
        if (placementChanged && !force && s.Native is not null && s.Body is { } carrier && carrier.Owner.Handle == carrier
            && carrier.Owner.SceneObjectOrNull == so && Unmoved(s, shape, so, carrier))
        {
            // A shape on its body's own object: a write of the object's pose moves both, nothing between them changes.
            s.Signature = sig;
            if (shape.isTrigger != s.Trigger) SwitchTrigger(s);
            return;
        }
        var geometry = shape.GetGeometry(placementChanged ? so.LossyScale : s.GeometryScale);
        if (placementChanged) s.GeometryScale = so.LossyScale;

        if (!placementChanged && geometry == s.Geometry && shape.center == s.Center)
        {
            if (shape.isTrigger != s.Trigger) SwitchTrigger(s);
            return;
        }
        s.Signature = sig;

        var bodyComponent = PhysicsShape.FindBody(so, inWorldOnly: true);
        var body = bodyComponent?.Handle;
        if (body != s.Body && s.Native is not null)
        {
            _contacts.EndAll(s);
            DetachNative(s);
        }

        Vec3 localPos;
        Quat localRot;
        if (body is not null)
        {
            var bo = body.Owner.SceneObject;
            Quat inv = Quat.Inverse(bo.Rotation);
            localRot = Quat.Normalize(inv * so.Rotation);
            localPos = Vec3.Transform(so.Position - bo.Position, inv);
        }
        else
        {
            localRot = Quat.Identity;
            localPos = Vec3.Zero;
        }
        localPos += Vec3.Transform(shape.center * s.GeometryScale, localRot);

        bool rebuild = s.Native is null || geometry != s.Geometry
            || !Near(localPos, s.LocalPosition) || !Near(localRot, s.LocalRotation);
        if (rebuild)
        {
            if (s.Native is not null) DetachNative(s, keepStatic: body is null);
            s.Geometry = geometry;
            s.LocalPosition = localPos;
            s.LocalRotation = localRot;
            s.Center = shape.center;
            AttachNative(s, body);
        }
        s.Center = shape.center;

        if (body is null && s.Holder is { } holder)
        {
            Vec3 p = so.Position;
            Quat r = so.Rotation;
            if ((Vec3)holder.Position != p || (Quat)holder.Orientation != r)
            {
                holder.Position = p;
                holder.Orientation = r;
                s.MovedThisStep = true;
            }
        }
        if (shape.isTrigger != s.Trigger) SwitchTrigger(s);
    }

    /// <summary>Whether a shape on its carrier's own object keeps its size, centre and carrier.</summary>
    static bool Unmoved(ShapeHandle s, PhysicsShape shape, SceneObject so, BodyHandle carrier)
    {
        var scale = so.LossyScale;
        return scale == s.GeometryScale && shape.center == s.Center && shape.GetGeometry(scale) == s.Geometry
            && PhysicsShape.FindBody(so, inWorldOnly: true) == carrier.Owner;
    }

    /// <summary>
    /// A squared distance of 1e-10 is a distance of 0.00001 units.
    /// </summary>
    static bool Near(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) < 1e-10f;
    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. For unit quaternions
    /// the limit is an angle of roughly 0.05 degrees.
    /// </summary>
    static bool Near(Quat a, Quat b) => MathF.Abs(Quat.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>
    /// Expects Geometry, LocalPosition and LocalRotation to be set and any earlier native shape to
    /// be detached.
    /// </summary>
    void AttachNative(ShapeHandle s, BodyHandle? body)
    {
        // The capsule takes the length between its cap centres: height 2 and radius 0.5 give 1.
        RigidBodyShape inner = s.Geometry.Kind switch
        {
            ShapeKind.Box => new Jitter2.Collision.Shapes.BoxShape(s.Geometry.Size),
            ShapeKind.Sphere => new Jitter2.Collision.Shapes.SphereShape(s.Geometry.Radius),
            _ => new Jitter2.Collision.Shapes.CapsuleShape(s.Geometry.Radius, s.Geometry.Height - 2f * s.Geometry.Radius),
        };
        JVector t = s.LocalPosition;
        JMatrix m = JMatrix.CreateFromQuaternion(s.LocalRotation);
        var native = new TaggedShape(inner, t, m, s);
        s.Trigger = s.Owner.isTrigger;
        s.Native = native;
        s.Body = body;
        // Tells the cast index that its lists by layer are out of date.
        ShapeVersion++;
        _byNativeId[native.ShapeId] = s;

        if (body is not null)
        {
            // Preserve leaves mass and inertia as they are; MassDirty marks them as due for an
            // update.
            body.Rb.AddShape(native, MassInertiaUpdateMode.Preserve);
            body.Shapes.Add(s);
            body.MassDirty = true;
            s.Holder = body.Rb;
            body.WakeUp();
        }
        else
        {
            // A holder kept by DetachNative is used again; otherwise the shape gets a static body
            // of its own.
            var holder = s.Holder;
            if (holder is null)
            {
                holder = _world.CreateRigidBody();
                holder.MotionType = MotionType.Static;
                holder.Friction = 0f;
                var so = s.Owner.SceneObject;
                holder.Position = so.Position;
                holder.Orientation = so.Rotation;
                s.Holder = holder;
            }
            holder.AddShape(native, MassInertiaUpdateMode.Preserve);
        }
        s.MovedThisStep = true;
    }

    /// <summary>Takes the shape out of the world; a static holder is kept when the shape is rebuilt in place.</summary>
    void DetachNative(ShapeHandle s, bool keepStatic = false)
    {
        ShapeVersion++;
        if (s.Native is { } native)
        {
            _byNativeId.Remove(native.ShapeId);
            if (!_disposed && s.Holder is { } holder && holder.World is not null)
            {
                holder.RemoveShape(native, MassInertiaUpdateMode.Preserve);
                // Only a static holder belongs to the shape. A carrying body's native counterpart
                // is removed by RemoveBody.
                if (s.Body is null && !keepStatic) _world.Remove(holder);
            }
        }
        else if (!_disposed && s.Body is null && !keepStatic && s.Holder is { } holder && holder.World is not null)
        {
            // Reached when an earlier detach kept the static holder but no new native shape was
            // attached to it.
            _world.Remove(holder);
        }
        if (s.Body is { } body)
        {
            body.Shapes.Remove(s);
            body.MassDirty = true;
        }
        // Must run before Body is cleared, since Body tells a shared carrier from a static holder.
        // The holder survives only for a static shape being rebuilt in place.
        if (s.Body is not null || !keepStatic) s.Holder = null;
        s.Native = null;
        s.Body = null;
    }

    /// <summary>A shape that turns trigger or solid ends its contacts; the next step finds them again as the other kind.</summary>
    void SwitchTrigger(ShapeHandle s)
    {
        s.Trigger = s.Owner.isTrigger;
        _contacts.EndAll(s);
        if (s.Holder is not { } holder || s.Native is null) return;
        foreach (var arbiter in holder.Contacts.ToArray())
        {
            ref var cd = ref arbiter.Handle.Data;
            if (cd.Key.Key1 == s.Native.ShapeId || cd.Key.Key2 == s.Native.ShapeId) _world.Remove(arbiter);
        }
        if (s.Body is { } b) b.WakeUp();
        s.MovedThisStep = true;
        // The tree keeps no pairs of a trigger: a shape turning solid is put back so it finds its neighbours now.
        if (!s.Trigger && holder.World is not null) _world.DynamicTree.Update(s.Native);
    }

    /// <summary>
    /// The tree holds no candidate pairs with a trigger shape: a crowd of triggers packed together
    /// gave it tens of thousands, each enumerated and thrown away every step.
    /// </summary>
    static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        // The trigger flags first: in a crowd they turn down nearly every pair before the library's
        // own test reaches into both bodies.
        !(proxyA is TaggedShape a && a.Handle.Trigger) && !(proxyB is TaggedShape b && b.Handle.Trigger)
        && World.DefaultDynamicTreeFilter(proxyA, proxyB);

    /// <summary>Pairs with a trigger shape are never tested by the world: trigger overlaps are found after the step.</summary>
    sealed class SolidOnlyPairs : IBroadPhaseFilter
    {
        /// <summary>
        /// Reads the flag on the handle, so a change to the component's isTrigger counts once
        /// Refresh has copied it.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is TaggedShape a && proxyB is TaggedShape b && !a.Handle.Trigger && !b.Handle.Trigger;
    }

    /// <summary>Pairs with a trigger shape never reach the solver.</summary>
    sealed class SolidOnlyFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            shapeA is TaggedShape a && shapeB is TaggedShape b && !a.Handle.Trigger && !b.Handle.Trigger;
    }
}
