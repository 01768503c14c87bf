using System.Globalization;

/// <summary>
/// The sums of the runner gates, on the crowd as its counter counts it (the leader included). The
/// leader is never taken away: a crowd never drops below 1.
/// </summary>
public static class CrowdArithmetic
{
    /// <summary>The crowd's size after passing a gate of <paramref name="operation"/> and <paramref name="amount"/>.</summary>
    public static int Result(GateOperation operation, int amount, int crowd)
    {
        crowd = Math.Max(1, crowd);
        amount = Math.Max(0, amount);
        long result = operation switch
        {
            GateOperation.Add => (long)crowd + amount,
            GateOperation.Multiply => (long)crowd * amount,
            GateOperation.Subtract => (long)crowd - amount,
            GateOperation.Divide => amount == 0 ? crowd : crowd / amount,
            _ => crowd,
        };
        return (int)Math.Clamp(result, 1, int.MaxValue);
    }

    /// <summary>The gate's sum as written on it: "+10", "x2", "-5", "/3".</summary>
    public static string Text(GateOperation operation, int amount)
    {
        string sign = operation switch
        {
            GateOperation.Add => "+",
            GateOperation.Multiply => "x",
            GateOperation.Subtract => "-",
            _ => "/",
        };
        return sign + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A change of the crowd as a pop shows it: "+12", "-3".</summary>
    public static string Change(int change) =>
        (change > 0 ? "+" : "") + change.ToString(CultureInfo.InvariantCulture);
}
