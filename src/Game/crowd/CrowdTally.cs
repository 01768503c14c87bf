namespace BoidScripts;

/// <summary>
/// The crowd's figures over one level: how many joined, how many hazards killed before the end
/// sequence, how many were spent on rivals and minus gates, and the largest the crowd grew.
/// </summary>
public sealed class CrowdTally
{
    public int Joined { get; private set; }
    public int Lost { get; private set; }
    public int Spent { get; private set; }
    public int Peak { get; private set; }

    public void Reset() => Joined = Lost = Spent = Peak = 0;

    /// <summary>One runner joined; <paramref name="crowd"/> is the crowd's size with it.</summary>
    public void OnJoined(int crowd)
    {
        Joined++;
        OnCrowdChanged(crowd);
    }

    public void OnLost() => Lost++;

    public void OnSpent(int members) => Spent += Math.Max(0, members);

    public void OnCrowdChanged(int crowd) => Peak = Math.Max(Peak, crowd);
}
