using CharacterScripts;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Vesk.Roads;

/// <summary>
/// The invisible point the camera rig follows: the leader's position with some axes pinned to
/// their start values plus a lead offset, and the leader's heading. Can be sent ahead with a timed move.
/// On a road that turns, the axes are the road's where the leader is: x pinned puts the point on
/// the road's centre line, the lead runs along the road and the heading is the road's. Where the
/// road climbs, y pinned keeps the point at its start height above the road there.
/// </summary>
[ContentType]
public sealed class CameraTarget : Component, IViewHeading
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
    CharacterMovement? _movement;

    RoadPath? Road => _movement is { } m && m.Alive() ? m.CurvedRoad : null;

    public Vec3? ViewForward => Road?.Locate(SceneObject.Position).Forward;

    bool _captured;

    protected override void Start() => Capture();

    void Capture()
    {
        if (_captured || !objectToFollow.Alive()) return;
        _captured = true;
        _initialPosition = objectToFollow.Position;
        _movement = objectToFollow.GetComponent<CharacterMovement>();
    }

    protected override void Update() => Place();

    /// <summary>Moves to the followed object now, as the next frame would (a rig snapped to this point then stands where it will stay).</summary>
    public void Place()
    {
        if (!follow || !objectToFollow.Alive()) return;
        Capture();
        if (Road is { } road)
        {
            var at = Pin(road, objectToFollow.Position);
            SceneObject.Position = at.Position + at.Heading.Rotate(leadDirection) * leadDistance;
            SceneObject.Rotation = at.Heading;
            return;
        }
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
        _moveTween = Tween.Move(SceneObject, Road is { } road ? Pin(road, position).Position : Pin(position), duration);
    }

    Vec3 Pin(Vec3 p)
    {
        if (lockX) p.X = _initialPosition.X;
        if (lockY) p.Y = _initialPosition.Y;
        if (lockZ) p.Z = _initialPosition.Z;
        return p;
    }

    // The same pins in the road's frame: x across it, z along it.
    (Vec3 Position, Quat Heading) Pin(RoadPath road, Vec3 p)
    {
        var located = road.Locate(p);
        var at = road.At(lockZ ? road.Locate(_initialPosition).Along : located.Along);
        var position = lockX ? at.Centre : at.Centre + at.Right * located.Lateral;
        position.Y = !lockY ? p.Y : road.HasHeight ? _initialPosition.Y + at.Centre.Y - road.HeightAt(0f) : _initialPosition.Y;
        return (position, at.Rotation);
    }
}
