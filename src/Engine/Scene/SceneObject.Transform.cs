/*
 * Stores an object's placement relative to its parent and works out world values from it on
 * demand. No world value is cached: each read walks up the parents, and each world write is
 * converted into local values through the parent. The setters bump TransformVersion on this object
 * only, so moving a parent leaves its children's versions unchanged.
 */
namespace Engine;

public sealed partial class SceneObject
{
    Vec3 _localPosition;
    Quat _localRotation = Quat.Identity;
    Vec3 _localScale = Vec3.One;

    /// <summary>Bumped whenever code writes this object's placement; the physics layer reads it.</summary>
    public int TransformVersion { get; private set; }

    void Touch() => TransformVersion++;

    public Vec3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quat LocalRotation { get => _localRotation; set { _localRotation = Quat.Normalize(value); Touch(); } }
    public Vec3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vec3 LocalEulerAngles { get => _localRotation.EulerAngles; set => LocalRotation = Quat.Euler(value); }

    public Vec3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quat Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        // The world rotation is parent times local, so the parent's inverse goes on the left to
        // solve for local.
        set { _localRotation = Quat.Normalize(_parent is null ? value : Quat.Inverse(_parent.Rotation) * value); Touch(); }
    }

    public Vec3 EulerAngles { get => Rotation.EulerAngles; set => Rotation = Quat.Euler(value); }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vec3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vec3.UnitY);
    }

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    public Vec3 TransformPoint(Vec3 local)
    {
        // Scale, then rotate, then move: with position (10, 0, 0), scale 2 and no rotation, (1, 0,
        // 0) becomes (12, 0, 0) before the parent is applied.
        Vec3 p = _localPosition + Vec3.Transform(local * _localScale, _localRotation);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        // Undoes TransformPoint in reverse, outermost parent first: (12, 0, 0) less (10, 0, 0),
        // divided by 2, gives back (1, 0, 0).
        Vec3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vec3.Transform(p - _localPosition, Quat.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);
    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    public Vec3 TransformVector(Vec3 local)
    {
        // Position is left out but scale is kept, so lengths can change; TransformDirection
        // applies rotation alone.
        Vec3 v = Vec3.Transform(local * _localScale, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    public void Translate(Vec3 worldDelta) => Position += worldDelta;

    public void Rotate(Vec3 eulerDegrees, bool worldSpace = false)
    {
        Quat r = Quat.Euler(eulerDegrees);
        // On the left, r turns about the world axes; on the right, about the object's own.
        if (worldSpace) Rotation = r * Rotation;
        else LocalRotation = _localRotation * r;
    }

    public void LookAt(Vec3 worldPoint) => LookAt(worldPoint, Vec3.UnitY);

    public void LookAt(Vec3 worldPoint, Vec3 up)
    {
        Vec3 dir = worldPoint - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(dir, up);
    }

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public System.Numerics.Matrix4x4 LocalToWorld
    {
        get
        {
            var m = System.Numerics.Matrix4x4.CreateScale(_localScale)
                * System.Numerics.Matrix4x4.CreateFromQuaternion(_localRotation)
                * System.Numerics.Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the leftmost matrix applies first, so the parent goes on the right.
            return _parent is null ? m : m * _parent.LocalToWorld;
        }
    }

    /// <summary>
    /// An axis with zero scale cannot be inverted, so it yields 0 instead of infinity or NaN.
    /// </summary>
    static Vec3 SafeDivide(Vec3 v, Vec3 s) =>
        new(s.X == 0f ? 0f : v.X / s.X, s.Y == 0f ? 0f : v.Y / s.Y, s.Z == 0f ? 0f : v.Z / s.Z);
}
