namespace Engine.Physics;

/// <summary>
/// A solid contact as seen by one side: the other shape, its body and object, the contact points
/// (normals towards the receiver; none on exit) and this side's velocity relative to the other's.
/// Only valid during the callback when <see cref="Application.ReuseCollisionCallbacks"/> is on.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] s_none = [];
    ContactPoint[] _points = s_none;
    int _count;
    PhysicsShape? _shape;
    SceneObject? _sceneObject;

    /// <summary>The other shape.</summary>
    public PhysicsShape Shape => _shape ?? throw new InvalidOperationException("The collision record is empty.");

    /// <summary>The body the other shape belongs to; null for a static shape.</summary>
    public PhysicsBody? Body { get; private set; }

    /// <summary>The other shape's object.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The collision record is empty.");

    public IReadOnlyList<ContactPoint> Contacts => new ArraySegment<ContactPoint>(_points, 0, _count);
    public int ContactCount => _count;
    public ContactPoint GetContact(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>This side's velocity minus the other side's, at the time of the step.</summary>
    public Vec3 RelativeVelocity { get; private set; }

    internal void Set(PhysicsShape other, Vec3 relativeVelocity)
    {
        _shape = other;
        _sceneObject = other.SceneObjectOrNull;
        Body = other.AttachedBody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(ContactPoint p)
    {
        if (_count == _points.Length) Array.Resize(ref _points, Math.Max(4, _count * 2));
        _points[_count++] = p;
    }

    internal void ClearContacts() => _count = 0;

    public override string ToString() => _shape is null ? "Collision (empty)" : $"Collision with {_shape} ({_count} points)";
}
