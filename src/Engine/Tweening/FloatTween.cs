namespace Engine.Tweening;

/// <summary>Drives any float through a setter (fades, fills, volumes).</summary>
public sealed class FloatTween : Tweener
{
    readonly float _from, _to;
    readonly Action<float> _setter;

    internal FloatTween(float from, float to, float duration, Action<float> setter, SceneObject? target) : base(target, duration)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Apply(float p, bool atEnd) => _setter(atEnd ? _to : _from + (_to - _from) * p);
}

/// <summary>Scales an object's local scale to an end value (pops, shrinks).</summary>
public sealed class ScaleTween : Tweener
{
    readonly SceneObject _object;
    Vec3 _start;

    public Vec3 End { get; }

    internal ScaleTween(SceneObject target, Vec3 end, float duration) : base(target, duration)
    {
        _object = target;
        End = end;
    }

    protected override void Begin() => _start = _object.LocalScale;

    protected override void Apply(float p, bool atEnd) => _object.LocalScale = atEnd ? End : _start + (End - _start) * p;
}
