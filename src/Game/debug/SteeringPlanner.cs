namespace Vesk.Debugging;

/// <summary>
/// Picks the lane the leader should run in: every lane across the road is scored against what lies
/// ahead (obstacles to clear with room for the crowd, runners to recruit, the best gate, portals,
/// pickups, the end), and the best one wins unless the current one is nearly as good.
/// </summary>
public sealed class SteeringPlanner
{
    /// <summary>How far ahead objects count.</summary>
    public float Horizon = 22f;
    public float LaneStep = 0.2f;
    /// <summary>Lanes keep this far from the road edges.</summary>
    public float EdgeMargin = 0.6f;
    public float LeaderRadius = 0.35f;
    /// <summary>Extra room kept from an obstacle beyond the leader's and the crowd's width.</summary>
    public float SafetyMargin = 0.4f;
    /// <summary>Distance over which the pull of runners, gates and the like fades.</summary>
    public float RewardReach = 4f;
    /// <summary>A new lane must beat the current one by this much.</summary>
    public float Hysteresis = 0.75f;

    public const float ObstacleWeight = 100f;
    public const float BlockedWeight = 250f;
    public const float RunnerWeight = 5f;
    public const float GateWeight = 12f;
    public const float PortalWeight = 25f;
    public const float PickupWeight = 1f;
    public const float EndWeight = 6f;

    /// <summary>The chosen lateral offset, within the road.</summary>
    public float ChooseLane(in SteeringSituation s, IReadOnlyList<Sight> sights)
    {
        float limit = MathF.Max(0f, s.HalfWidth - EdgeMargin);
        float previous = Math.Clamp(s.PreviousTarget, -limit, limit);
        int steps = Math.Max(1, (int)MathF.Round(2f * limit / LaneStep));
        float best = previous, bestScore = Score(previous, s, sights);
        float keep = bestScore;
        for (int i = 0; i <= steps; i++)
        {
            float lane = -limit + 2f * limit * i / steps;
            float score = Score(lane, s, sights);
            if (score > bestScore)
            {
                best = lane;
                bestScore = score;
            }
        }
        return bestScore > keep + Hysteresis ? best : previous;
    }

    /// <summary>How good running in this lane is now; higher is better.</summary>
    /// <remarks>
    /// The leader changes lanes in a few steps, so what is near counts most: rewards fade over
    /// <see cref="RewardReach"/>, and an obstacle weighs fully only once it is a few steps off, and
    /// still while the crowd behind the leader passes it.
    /// </remarks>
    public float Score(float lane, in SteeringSituation s, IReadOnlyList<Sight> sights)
    {
        float score = -0.1f * MathF.Abs(lane - s.PreviousTarget) - 0.05f * MathF.Abs(lane);
        float clearance = LeaderRadius + SafetyMargin + s.CrowdSpread;
        float crowdLength = 1f + 2f * s.CrowdSpread;
        foreach (var sight in sights)
        {
            if (sight.AlongMax < s.Along - crowdLength || sight.AlongMin > s.Along + Horizon) continue;
            float ahead = MathF.Max(0f, sight.AlongMin - s.Along);
            float soon = MathF.Exp(-ahead / RewardReach) + 0.01f;
            bool passed = sight.AlongMax < s.Along;
            switch (sight.Kind)
            {
                case SightKind.Obstacle:
                    float urgent = MathF.Exp(-MathF.Max(0f, ahead - 4f) / 3f) + 0.02f;
                    score -= ObstaclePenalty(lane, sight, s, clearance, passed ? 0.5f : urgent);
                    break;
                case SightKind.Runner:
                    if (passed) break;
                    score += RunnerWeight * soon * Kernel(lane - sight.Lateral, 0.6f + 0.5f * s.CrowdSpread);
                    break;
                case SightKind.Gate:
                    if (passed) break;
                    // A better gate must be passed through; a worse one only brushed to count.
                    float gain = sight.Value - s.Multiplier;
                    if (gain > 0f ? Inside(lane, sight, 0.35f) : Gap(lane, sight.LateralMin, sight.LateralMax) < LeaderRadius + 0.15f)
                        score += GateWeight * soon * gain;
                    break;
                case SightKind.Portal:
                    if (!passed && Inside(lane, sight, 0.3f)) score += PortalWeight * soon;
                    break;
                case SightKind.Pickup:
                    if (passed) break;
                    score += PickupWeight * MathF.Max(1f, sight.Value) * soon * Kernel(lane - sight.Lateral, 0.5f);
                    break;
                case SightKind.EndObstacle:
                case SightKind.LevelEnd:
                    score += EndWeight * soon * Kernel(lane - sight.Lateral, 1.5f);
                    break;
            }
        }
        return score;
    }

    float ObstaclePenalty(float lane, in Sight o, in SteeringSituation s, float clearance, float near)
    {
        float penalty = 0f;
        float gap = Gap(lane, o.LateralMin, o.LateralMax);
        if (gap < clearance) penalty += ObstacleWeight * near * (1f + (clearance - gap) / clearance);
        // Beside the leader now: it cannot be crossed sideways, so lanes beyond it are out of reach.
        bool alongside = o.AlongMin - LeaderRadius <= s.Along + 1f && s.Along <= o.AlongMax + LeaderRadius;
        if (alongside)
        {
            float lo = MathF.Min(lane, s.Lateral), hi = MathF.Max(lane, s.Lateral);
            float min = o.LateralMin - LeaderRadius, max = o.LateralMax + LeaderRadius;
            bool inside = s.Lateral > min && s.Lateral < max;
            if (!inside && hi > min && lo < max) penalty += BlockedWeight;
        }
        return penalty;
    }

    static float Gap(float x, float min, float max) => x < min ? min - x : x > max ? x - max : 0f;

    static bool Inside(float lane, in Sight sight, float margin)
    {
        float min = sight.LateralMin + margin, max = sight.LateralMax - margin;
        if (min > max) (min, max) = (sight.Lateral - 0.15f, sight.Lateral + 0.15f);
        return lane >= min && lane <= max;
    }

    static float Kernel(float distance, float sigma) => MathF.Exp(-distance * distance / (2f * sigma * sigma));
}
