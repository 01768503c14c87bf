namespace Engine.Animation;

/// <summary>
/// One key of a <see cref="KeyframeCurve"/>: a value at a time and the slopes on either side.
/// An infinite tangent makes the segment next to it a step.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value})";
}
