namespace Engine.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> and <see cref="PhysicsBody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next step, scaled by the mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the next step, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant momentum change, scaled by the mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, independent of the mass.</summary>
    VelocityChange,
}
