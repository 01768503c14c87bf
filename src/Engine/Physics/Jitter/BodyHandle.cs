using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

/// <summary>The physics world's side of one registered <see cref="PhysicsBody"/>.</summary>
internal sealed class BodyHandle
{
    public readonly PhysicsBody Owner;
    public readonly RigidBody Rb;
    public int Index = -1;
    public readonly List<ShapeHandle> Shapes = new();

    public long Signature = long.MinValue;
    public bool MovedThisStep;
    /// <summary>
    /// Cleared only by ApplyMass, which is skipped while kinematic, so a change made then waits
    /// until the body is dynamic again.
    /// </summary>
    public bool MassDirty = true;
    public Vec3 PreStepVelocity;

    // Continuous forces and torques, applied as velocity changes at the next step.
    Vec3 _acceleration, _angularAcceleration, _torque;

    bool _appliedKinematic;
    /// <summary>
    /// NaN differs from every number, so the first sync always sees a changed mass.
    /// </summary>
    float _appliedMass = float.NaN;
    bool _appliedGravity = true;  // the world body starts affected by gravity
    /// <summary>
    /// No ordinary combination of locks, so the first sync writes AllowedMotion even when nothing
    /// is locked.
    /// </summary>
    RotationLocks _appliedLocks = (RotationLocks)(-1);

    public BodyHandle(PhysicsBody owner, RigidBody rb)
    {
        Owner = owner;
        Rb = rb;
        // Lets code that only has the Jitter body get back to this handle.
        rb.Tag = this;
    }

    public bool IsKinematic => _appliedKinematic;

    /// <summary>One link of the chain to this body's velocity (0: this handle, 1: the world body, 2: its data); see <see cref="PhysicsBody.PrefetchWorldSide"/>.</summary>
    public void Prefetch(int link)
    {
        if (link <= 0) CachePrefetch.Load(this);
        else if (link == 1) CachePrefetch.Load(Rb);
        else if (Rb.IsValid) CachePrefetch.Load(ref Rb.Data, 2);
    }

    public bool IsSleeping => !Rb.IsActive;

    /// <summary>
    /// While kinematic, the world body's velocity is zero or belongs to a drive, so the stored one
    /// is reported.
    /// </summary>
    public Vec3 GetVelocity() => _appliedKinematic ? Owner.StoredVelocity : (Vec3)Rb.Velocity;

    public void SetVelocity(Vec3 v)
    {
        // Stored even when kinematic, so SyncProperties can hand it to the world body when it
        // turns dynamic.
        Owner.StoredVelocity = v;
        if (_appliedKinematic) return;
        Rb.Velocity = v;
        // Only a real velocity wakes the body; setting zero lets a sleeping one sleep on.
        if (v != Vec3.Zero && !Rb.IsActive) Rb.SetActivationState(true);
    }

    public Vec3 GetAngularVelocity() => _appliedKinematic ? Owner.StoredAngularVelocity : (Vec3)Rb.AngularVelocity;

    public void SetAngularVelocity(Vec3 w)
    {
        Owner.StoredAngularVelocity = w;
        if (_appliedKinematic) return;
        Rb.AngularVelocity = w;
        if (w != Vec3.Zero && !Rb.IsActive) Rb.SetActivationState(true);
    }

    /// <summary>Wakes the body and restarts its sleep timer.</summary>
    public void WakeUp() => Rb.SetActivationState(true);

    /// <summary>
    /// Ignored while kinematic. With mass 2, a force of 10 adds an acceleration of 5, worth 0.1 of
    /// velocity over a 0.02 step; as an Impulse the same 10 adds 5 at once.
    /// </summary>
    public void AddForce(Vec3 force, ForceMode mode)
    {
        if (_appliedKinematic) return;
        float m = SafeMass;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / m; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: SetVelocity(GetVelocity() + force / m); break;
            case ForceMode.VelocityChange: SetVelocity(GetVelocity() + force); break;
        }
        // ApplyForces changes the velocity without waking anything, so the body is woken here. The
        // instant modes wake it through SetVelocity.
        if (mode is ForceMode.Force or ForceMode.Acceleration) WakeUp();
    }

    public void AddTorque(Vec3 torque, ForceMode mode)
    {
        if (_appliedKinematic) return;
        switch (mode)
        {
            // Kept as a torque and divided by inertia only in ApplyForces, so the mass and
            // orientation at that moment count.
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: SetAngularVelocity(GetAngularVelocity() + InverseInertia(torque)); break;
            case ForceMode.VelocityChange: SetAngularVelocity(GetAngularVelocity() + torque); break;
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration) WakeUp();
    }

    Vec3 InverseInertia(Vec3 torque)
    {
        JVector t = torque;
        // The world-space inverse inertia already includes the orientation, so torque and result
        // are both in world axes.
        return JVector.Transform(t, Rb.Data.InverseInertiaWorld);
    }

    /// <summary>
    /// Zero, negative and NaN masses all fail the comparison and become 0.000001, which keeps force
    /// / m away from division by zero.
    /// </summary>
    float SafeMass => Owner.mass > 1e-6f ? Owner.mass : 1e-6f;

    /// <summary>Applies the accumulated continuous forces for a step of <paramref name="dt"/>.</summary>
    public void ApplyForces(float dt)
    {
        if (_acceleration != Vec3.Zero || _angularAcceleration != Vec3.Zero || _torque != Vec3.Zero)
        {
            if (!_appliedKinematic)
            {
                Rb.Velocity = (Vec3)Rb.Velocity + _acceleration * dt;
                Rb.AngularVelocity = (Vec3)Rb.AngularVelocity + (_angularAcceleration + InverseInertia(_torque)) * dt;
                Owner.StoredVelocity = Rb.Velocity;
                Owner.StoredAngularVelocity = Rb.AngularVelocity;
            }
            // Cleared even for a kinematic body, so forces queued before the switch are dropped
            // instead of bursting out when it turns dynamic again.
            _acceleration = _angularAcceleration = _torque = Vec3.Zero;
        }
    }

    /// <summary>Brings the world body in line with the component's fields.</summary>
    public void SyncProperties()
    {
        var o = Owner;
        if (o.isKinematic != _appliedKinematic)
        {
            if (o.isKinematic)
            {
                // Saved before the world velocities are zeroed below; the other branch gives them
                // back.
                o.StoredVelocity = Rb.Velocity;
                o.StoredAngularVelocity = Rb.AngularVelocity;
                Rb.MotionType = MotionType.Kinematic;
                Rb.Velocity = JVector.Zero;
                Rb.AngularVelocity = JVector.Zero;
            }
            else
            {
                Rb.MotionType = MotionType.Dynamic;
                // Mass changes are not applied while kinematic, so mass and inertia are set again
                // further down in this same sync.
                MassDirty = true;
                Rb.Velocity = o.StoredVelocity;
                Rb.AngularVelocity = o.StoredAngularVelocity;
                Rb.SetActivationState(true);
            }
            _appliedKinematic = o.isKinematic;
        }
        if (o.useGravity != _appliedGravity)
        {
            Rb.AffectedByGravity = o.useGravity;
            _appliedGravity = o.useGravity;
            // A sleeping body would otherwise keep hanging in place after gravity is switched on.
            WakeUp();
        }
        if (o.freezeRotation != _appliedLocks)
        {
            // Movement is always allowed and each lock withholds one turning axis: X and Z locked
            // leaves Linear and AngularY.
            var axes = MotionAxes.Linear;
            if ((o.freezeRotation & RotationLocks.X) == 0) axes |= MotionAxes.AngularX;
            if ((o.freezeRotation & RotationLocks.Y) == 0) axes |= MotionAxes.AngularY;
            if ((o.freezeRotation & RotationLocks.Z) == 0) axes |= MotionAxes.AngularZ;
            Rb.AllowedMotion = axes;
            _appliedLocks = o.freezeRotation;
        }
        // Negative and NaN friction become 0.
        float friction = o.friction > 0f ? o.friction : 0f;
        if (Rb.Friction != friction) Rb.Friction = friction;
        if (o.mass != _appliedMass) MassDirty = true;
        if (MassDirty && !_appliedKinematic) ApplyMass();
    }

    void ApplyMass()
    {
        float m = SafeMass;
        if (Rb.Shapes.Count > 0) Rb.SetMassInertia(m);
        else
        {
            // A body without shapes still needs finite inertia: that of a unit sphere of its mass.
            float i = 0.4f * m * 0.25f;
            // This is 2/5·m·r² with r = 0.5, so a mass of 10 gives 1 about each axis.
            var inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
            Rb.SetMassInertia(inertia, m, false);
        }
        // Remembers the raw field, not SafeMass, because SyncProperties compares the raw field;
        // otherwise a mass of 0 would be reapplied on each sync.
        _appliedMass = Owner.mass;
        MassDirty = false;
    }

    // A kinematic body moved by code is carried to its new pose by the step itself, with the velocity
    // that takes it there, so bodies it meets are pushed and touching contacts persist. Jumps too
    // large to sweep through are teleports.
    const float MaxDriveDistance = 2f, MaxDriveAngle = MathF.PI / 2f;
    /// <summary>
    /// True from a successful Drive until EndDrive; the pose below has meaning only in between.
    /// </summary>
    bool _driven;
    Vec3 _drivePosition;
    Quat _driveRotation;

    /// <summary>
    /// Returns false with the body untouched when the jump is too large, leaving the caller to
    /// place it. Otherwise the velocities are the whole change divided by dt, which must be
    /// positive: 1 unit in 0.02 gives a speed of 50.
    /// </summary>
    public bool Drive(Vec3 position, Quat rotation, float dt)
    {
        Vec3 from = Rb.Position;
        Quat fromRotation = Rb.Orientation;
        Vec3 delta = position - from;
        Quat turn = Quat.Normalize(rotation * Quat.Inverse(fromRotation));
        // Both signs mean the same rotation; a positive W picks the short way round. Without this
        // a 10 degree turn could read as 350 and be refused as a teleport.
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.Length() > MaxDriveDistance || angle > MaxDriveAngle) return false;
        Vec3 axis = new(turn.X, turn.Y, turn.Z);
        float sin = axis.Length();
        // The vector part has length sin(angle / 2), so dividing by it gives the unit axis. For
        // almost no turn there is no usable axis, and the spin is zero.
        Vec3 omega = sin > 1e-7f ? axis / sin * (angle / dt) : Vec3.Zero;
        Rb.Velocity = delta / dt;
        Rb.AngularVelocity = omega;
        _driven = true;
        _drivePosition = position;
        _driveRotation = rotation;
        return true;
    }

    /// <summary>After the step: a driven body stops where code put it (snapped there if the step left it short, e.g. waking from sleep).</summary>
    public void EndDrive()
    {
        if (!_driven) return;
        _driven = false;
        // Without this the body would coast on with the drive velocity in the next step.
        Rb.Velocity = JVector.Zero;
        Rb.AngularVelocity = JVector.Zero;
        // Tolerates about 0.001 units or 0.16 degrees of error, so ordinary rounding does not
        // rewrite the pose.
        if (Vec3.DistanceSquared(Rb.Position, _drivePosition) > 1e-6f || MathF.Abs(Quat.Dot(Rb.Orientation, _driveRotation)) < 1f - 1e-6f)
        {
            Rb.Position = _drivePosition;
            Rb.Orientation = _driveRotation;
        }
    }

    // The shapes' boxes at the pose being placed, worked out once for the check and the write.
    JBoundingBox[] _placedBoxes = new JBoundingBox[1];

    /// <summary>
    /// Puts the body at a pose written by code without re-inserting its shapes in the world's tree,
    /// when every shape's box at the new pose still lies inside the box the tree holds for it (a
    /// runner turned about the vertical keeps its box). Everything else the world's own setters do
    /// happens as they would: world inertia, saved contacts discarded, woken. Returns false, having
    /// changed nothing, when a box left its tree box: then the setters must re-insert it.
    /// </summary>
    public bool PlaceInTree(Vec3 position, Quat rotation)
    {
        if (Rb.EnableCcd || Rb.World is not { } world) return false;
        ref var data = ref Rb.Data;
        float inverseMass = 0f;
        if (data.MotionType == MotionType.Dynamic)
        {
            // The world keeps the inverse mass only in the unlocked axes of this vector.
            var v = data.InverseMassVector;
            inverseMass = MathF.Max(v.X, MathF.Max(v.Y, v.Z));
            if (!(inverseMass > 0f)) return false;
        }
        else if (data.MotionType != MotionType.Kinematic) return false;

        JVector p = position;
        JQuaternion q = rotation;
        var nodes = world.DynamicTree.Nodes;
        var shapes = Rb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, shape)) return false;
            if (_placedBoxes.Length < shapes.Count) _placedBoxes = new JBoundingBox[shapes.Count];
            shape.CalculateBoundingBox(q, p, out _placedBoxes[i]);
            if (!nodes[node].ExpandedBox.Contains(_placedBoxes[i])) return false;
        }

        data.Position = p;
        data.Orientation = q;
        for (int i = 0; i < shapes.Count; i++)
        {
            // A turn about the vertical usually leaves the box as it was to the last bit.
            var now = shapes[i].WorldBoundingBox;
            if (_placedBoxes[i].Min != now.Min || _placedBoxes[i].Max != now.Max) shapes[i].UpdateWorldBoundingBox();
        }
        if (inverseMass > 0f) Rb.SetMassInertia(Rb.InverseInertia, inverseMass, setAsInverse: true);
        Rb.ClearContactCache();
        Rb.SetActivationState(true);
        return true;
    }

    /// <summary>Linear and angular drag as the fraction of velocity lost over one step.</summary>
    public void ApplyDrag(float dt)
    {
        float lin = Fraction(Owner.drag, dt), ang = Fraction(Owner.angularDrag, dt);
        // The world keeps one minus the fraction, which does not always read back as the fraction: compare what was given.
        if (lin == _appliedDrag.Linear && ang == _appliedDrag.Angular) return;
        Rb.Damping = (lin, ang);
        _appliedDrag = (lin, ang);
    }

    (float Linear, float Angular) _appliedDrag = (float.NaN, float.NaN);

    static float Fraction(float perSecond, float dt)
    {
        if (!(perSecond > 0f)) return 0f;
        float k = perSecond * dt;
        // The velocity kept is 1 / (1 + k), so strong drag slows a body without reversing it: drag
        // 5 at 0.02 gives k = 0.1 and loses 0.091, drag 50 gives k = 1 and loses half.
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    public override string ToString() => $"body ({Owner})";
}
