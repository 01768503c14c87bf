using Engine;
using Vesk.Roads;

/// <summary>
/// Sits on the root of every level template: where the run starts, where the level ends, and the
/// road between them when it is not one straight level line.
/// </summary>
[ContentType]
public class LevelData : Component
{
    public SceneObject? startPoint;
    public SceneObject? endPoint;
    public string levelName = "";
    /// <summary>The road's centre line in the level's own space, start to end; empty for a straight level road.</summary>
    public RoadSection[] road = [];
    /// <summary>Stretches narrower than the whole road (bridges, lanes split by a barrier); empty when the road is whole throughout.</summary>
    public RoadLane[] lanes = [];

    /// <summary>The level's road where the level now stands.</summary>
    public RoadPath BuildRoad()
    {
        var start = startPoint.Alive() ? startPoint.Position : Vec3.Zero;
        var end = endPoint.Alive() ? endPoint.Position : Vec3.Zero;
        if (road is not { Length: > 0 }) return RoadPath.Line(start, end).WithLanes(lanes);
        var placed = new RoadSection[road.Length];
        for (int i = 0; i < road.Length; i++)
        {
            var s = road[i] ?? new RoadSection();
            placed[i] = new RoadSection { start = SceneObject.TransformPoint(s.start), direction = SceneObject.TransformDirection(s.direction), length = s.length, turn = s.turn, rise = s.rise };
        }
        return RoadPath.Of(placed, start, end).WithLanes(lanes);
    }
}
