namespace Engine.Animation;

/// <summary>A snapshot of the state an animator plays: its name hashes, length and progress.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>Hash of the state's name.</summary>
    public readonly int shortNameHash;
    /// <summary>Hash of "Base Layer." followed by the state's name.</summary>
    public readonly int fullPathHash;
    /// <summary>Seconds one pass takes at the current playback rate.</summary>
    public readonly float length;
    /// <summary>Passes played so far: the fraction of the first pass, 1.5 half-way through the second.</summary>
    public readonly float normalizedTime;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float length, float normalizedTime, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.loop = loop;
    }

    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }

    public override string ToString() => $"state {shortNameHash} at {normalizedTime:0.###} of {length:0.###} s";
}
