namespace Engine.Animation;

/// <summary>Which value of a scene object a <see cref="AnimationTrack"/> drives.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    Alpha,
}

/// <summary>
/// One curve on one property of the object at <see cref="path"/>, relative to the animator's object
/// ("" is the animator's own object). Positions, Euler rotations (degrees) and scales are local.
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property;
    public KeyframeCurve curve = new();

    public AnimationTrack() { }

    public AnimationTrack(string path, AnimatedProperty property, KeyframeCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
    }
}

/// <summary>Keyframed motion of an object and its children, played by an <see cref="Animator"/> state.</summary>
[ContentType]
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 takes the time of the last key of any track.</summary>
    public float length;
    public List<AnimationTrack> tracks = new();

    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var t in tracks)
                if (t.curve is not null) end = MathF.Max(end, t.curve.EndTime);
            return end;
        }
    }

    public AnimationClip Add(string path, AnimatedProperty property, KeyframeCurve curve)
    {
        tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }
}
