namespace Engine.Tweening;

/// <summary>Moves an object's world (or local) position in a straight line to an end point.</summary>
public sealed class MoveTween : Tweener
{
    readonly SceneObject _object;
    readonly bool _local;
    Vec3 _start;

    public Vec3 End { get; }

    internal MoveTween(SceneObject target, Vec3 end, float duration, bool local) : base(target, duration)
    {
        _object = target;
        End = end;
        _local = local;
    }

    protected override void Begin() => _start = _local ? _object.LocalPosition : _object.Position;

    protected override void Apply(float p, bool atEnd)
    {
        Vec3 v = atEnd ? End : _start + (End - _start) * p;
        if (_local) _object.LocalPosition = v;
        else _object.Position = v;
    }
}
