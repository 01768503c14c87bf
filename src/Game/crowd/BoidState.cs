namespace BoidScripts;

/// <summary>What a boid is doing; also the index of the parameter set it steers by.</summary>
public enum BoidState
{
    Default = 0,
    AvoidingCollision = 1,
    MovingToTarget = 2,
    AvoidingRestrictions = 3,
    IsPushing = 4,
    HasWon = 5,
}
