namespace BoidScripts;

/// <summary>
/// What became of the crowd during one level: its largest size (the leader counted, as the counter
/// counts), the runners that joined by touch or gate, the members hazards killed before the end
/// sequence, and the members spent on rival crowds and on gates that take runners away.
/// </summary>
public sealed class CrowdTally
{
    public int Peak { get; private set; }
    public int Joined { get; private set; }
    public int Lost { get; private set; }
    public int Spent { get; private set; }

    public void Reset() => Peak = Joined = Lost = Spent = 0;

    public void Observe(int crowd) => Peak = Math.Max(Peak, crowd);

    public void CountJoined() => Joined++;

    public void CountDied(bool spent)
    {
        if (spent) Spent++;
        else Lost++;
    }
}
