namespace Vesk.Autoplay;

/// <summary>What the autoplayer makes of a level object it can see.</summary>
public enum SightKind
{
    /// <summary>Kills crowd members and can hold the leader until it loses; <see cref="Sight.Value"/> is 1 where a moving one will be as the leader passes, 2 where it will be among the crowd behind.</summary>
    Obstacle,
    /// <summary>The heavy roller at the end that the crowd pushes.</summary>
    EndObstacle,
    /// <summary>An idle runner waiting to join.</summary>
    Runner,
    /// <summary>A multiplier gate; <see cref="Sight.Value"/> is its factor.</summary>
    Gate,
    /// <summary>A runner gate; <see cref="Sight.Value"/> is how it changes the crowd, as the log of the crowd after over the crowd now.</summary>
    RunnerGate,
    /// <summary>A portal that carries the leader further along the level.</summary>
    Portal,
    /// <summary>A coin or gem; <see cref="Sight.Value"/> is what it is worth.</summary>
    Pickup,
    /// <summary>The level end the leader runs into to win.</summary>
    LevelEnd,
}

/// <summary>
/// A level object's footprint in road coordinates: along the level from its start, and sideways
/// from the level's centre line (positive to the right as the player sees it).
/// </summary>
public readonly record struct Sight(SightKind Kind, float AlongMin, float AlongMax, float LateralMin, float LateralMax, float Value = 0f)
{
    public float Lateral => (LateralMin + LateralMax) * 0.5f;

    public static Sight At(SightKind kind, float along, float lateral, float halfWidth, float halfLength, float value = 0f) =>
        new(kind, along - halfLength, along + halfLength, lateral - halfWidth, lateral + halfWidth, value);
}
