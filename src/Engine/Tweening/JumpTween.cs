namespace Engine.Tweening;

/// <summary>
/// Carries an object's world position to an end point along hops: the straight line from start to end
/// plus a parabola of height <see cref="JumpPower"/> per hop.
/// </summary>
public sealed class JumpTween : Tweener
{
    readonly SceneObject _object;
    Vec3 _start;

    public Vec3 End { get; }
    public float JumpPower { get; }
    public int NumJumps { get; }

    internal JumpTween(SceneObject target, Vec3 end, float jumpPower, int numJumps, float duration) : base(target, duration)
    {
        _object = target;
        End = end;
        JumpPower = jumpPower;
        NumJumps = Math.Max(1, numJumps);
        SetEaseCore(Ease.Linear);
    }

    protected override void Begin() => _start = _object.Position;

    protected override void Apply(float p, bool atEnd)
    {
        if (atEnd)
        {
            _object.Position = End;
            return;
        }
        float phase = p * NumJumps;
        float f = phase - MathF.Floor(phase);
        float height = 4f * f * (1f - f) * JumpPower;
        _object.Position = _start + (End - _start) * p + new Vec3(0f, height, 0f);
    }
}
