/// <summary>What a runner gate does to the crowd passing it.</summary>
public enum GateOperation
{
    /// <summary>Adds the gate's amount of runners.</summary>
    Add,
    /// <summary>Makes the crowd the gate's amount of times its size.</summary>
    Multiply,
    /// <summary>Takes the gate's amount of members away.</summary>
    Subtract,
    /// <summary>Leaves the crowd's size divided by the gate's amount, rounded down.</summary>
    Divide,
}
