using BoidScripts;
using Engine;

namespace Vesk.Autoplay;

/// <summary>
/// How the crowd behind the leader is spread, as a player sees it on screen: how far it reaches to
/// either side of the leader's line and how far back its tail runs, leaving out the odd member far
/// off (one catching up).
/// </summary>
public sealed class CrowdShape
{
    const float Share = 0.9f;
    readonly List<float> _sideways = new();
    readonly List<float> _behind = new();

    public (float Spread, float Length) Measure(IReadOnlyList<Boid> crowd, RoadFrame road, Vec3 leader)
    {
        _sideways.Clear();
        _behind.Clear();
        var lead = road.Locate(leader);
        foreach (var boid in crowd)
        {
            if (!boid.Alive() || boid.IsLeader) continue;
            var at = road.Locate(boid.Position);
            _sideways.Add(MathF.Abs(at.Lateral - lead.Lateral));
            _behind.Add(MathF.Max(0f, lead.Along - at.Along));
        }
        return _sideways.Count == 0 ? (0f, 0f) : (Quantile(_sideways), Quantile(_behind));
    }

    static float Quantile(List<float> values)
    {
        values.Sort();
        return values[Math.Min(values.Count - 1, (int)(Share * values.Count))];
    }
}
