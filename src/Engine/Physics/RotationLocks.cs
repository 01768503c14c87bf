namespace Engine.Physics;

/// <summary>World axes about which a body may not turn; runners lock X and Z to stay upright.</summary>
[Flags]
public enum RotationLocks
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = 7,
}
