namespace Engine.Rendering;

/// <summary>
/// Camera rig: keeps its object at an offset from the target and looks at a point near it,
/// easing both after the frame's movement. The offsets turn with the target's heading when asked,
/// or with the view heading the target gives (<see cref="IViewHeading"/>).
/// </summary>
[ContentType]
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public Vec3 offset = new(0f, 7f, -8f);
    /// <summary>Multiplies the offset: above 1 the rig stands further back along it (to fit a narrow screen).</summary>
    public float offsetScale = 1f;
    /// <summary>Turns the offset and the look-at offset with the target's heading.</summary>
    public bool offsetInTargetSpace;
    /// <summary>How fast the position catches up, per second; 0 or less snaps.</summary>
    public float positionSmoothing = 8f;
    /// <summary>How fast the rotation catches up, per second; 0 or less snaps.</summary>
    public float rotationSmoothing = 8f;
    /// <summary>The point looked at, relative to the target.</summary>
    public Vec3 lookAtOffset = new(0f, 0f, 4f);
    /// <summary>Raises the point looked at (world units), tilting the view up without moving the rig.</summary>
    public float lookAtRaise;
    /// <summary>When off, the rig keeps its own rotation.</summary>
    public bool lookAtTarget = true;

    protected override void Start() => SnapToTarget();

    /// <summary>Jumps to the resting place at once (after a level change or a teleport).</summary>
    public void SnapToTarget()
    {
        if (!target.Alive()) return;
        SceneObject.Position = DesiredPosition();
        if (lookAtTarget && LookRotation(SceneObject.Position) is Quat q) SceneObject.Rotation = q;
    }

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        float dt = Time.DeltaTime;
        SceneObject.Position = Vec3.Lerp(SceneObject.Position, DesiredPosition(), Blend(positionSmoothing, dt));
        if (lookAtTarget && LookRotation(SceneObject.Position) is Quat q)
            SceneObject.Rotation = Quat.Slerp(SceneObject.Rotation, q, Blend(rotationSmoothing, dt));
    }

    Vec3 DesiredPosition() => target!.Position + Oriented(offset * offsetScale);

    Quat? LookRotation(Vec3 from)
    {
        Vec3 dir = target!.Position + Oriented(lookAtOffset) + new Vec3(0f, lookAtRaise, 0f) - from;
        return dir.LengthSquared() < 1e-10f ? null : Quat.LookRotation(dir, Vec3.UnitY);
    }

    Vec3 Oriented(Vec3 v)
    {
        Vec3 forward;
        if (offsetInTargetSpace) forward = target!.Forward with { Y = 0f };
        else if (target!.GetComponent<IViewHeading>()?.ViewForward is Vec3 heading) forward = heading with { Y = 0f };
        else return v;
        return forward.LengthSquared() < 1e-8f ? v : Quat.LookRotation(forward, Vec3.UnitY).Rotate(v);
    }

    // Frame-rate independent easing towards the goal.
    static float Blend(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
