/// <summary>What kind of hazard an obstacle is; the runners only ask whether it is the end obstacle.</summary>
public enum ObstacleType
{
    Kill = 0,
    TimedKill = 1,
    EndObstacle = 2,
}
