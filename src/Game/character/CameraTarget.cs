using Engine;
using Engine.Tweening;

/// <summary>
/// The invisible point the camera rig follows: the leader's position with some axes pinned to
/// their start values plus a lead offset, and the leader's heading. Can be sent ahead with a timed move.
/// </summary>
[ContentType]
public sealed class CameraTarget : Component
{
    public bool follow = true;
    public SceneObject? objectToFollow;
    public Vec3 leadDirection = new(0f, 0f, 1f);
    public float leadDistance;
    public bool lockX = true;
    public bool lockY = true;
    public bool lockZ;

    MoveTween? _moveTween;
    Vec3 _initialPosition;

    protected override void Start()
    {
        if (objectToFollow.Alive()) _initialPosition = objectToFollow.Position;
    }

    protected override void Update()
    {
        if (!follow || !objectToFollow.Alive()) return;
        var p = Pin(objectToFollow.Position);
        SceneObject.Position = p + leadDirection * leadDistance;
        SceneObject.Rotation = objectToFollow.Rotation;
    }

    public void SetPosition(Vec3 position) => SceneObject.Position = position;

    /// <summary>Stops a move ahead and follows the object again.</summary>
    public void Follow()
    {
        _moveTween?.Kill(complete: false);
        _moveTween = null;
        follow = true;
    }

    public void GoToPosition(Vec3 position, float duration)
    {
        _moveTween?.Kill(complete: false);
        _moveTween = Tween.Move(SceneObject, Pin(position), duration);
    }

    Vec3 Pin(Vec3 p)
    {
        if (lockX) p.X = _initialPosition.X;
        if (lockY) p.Y = _initialPosition.Y;
        if (lockZ) p.Z = _initialPosition.Z;
        return p;
    }
}
