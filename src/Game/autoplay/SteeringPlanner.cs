namespace Vesk.Autoplay;

/// <summary>
/// Picks the lane the leader should run in. The road ahead is cut into short stages and every
/// lane of every stage is scored against what lies there (obstacles to clear with room for the
/// crowd, runners to recruit, the best gate, portals, pickups, the end); the best path of lanes
/// through the stages, moving sideways no faster than the crowd can follow and never through an
/// obstacle, gives the lane to run in now. Planning the whole path lets the leader pick up
/// runners first and still swing over to a gate further on.
/// </summary>
public sealed class SteeringPlanner
{
    /// <summary>How far ahead objects count.</summary>
    public float Horizon = 24f;
    public float StageLength = 2f;
    public float LaneStep = 0.2f;
    /// <summary>Lanes keep this far inside the steering range.</summary>
    public float EdgeMargin = 0.3f;
    public float LeaderRadius = 0.35f;
    public float RunnerRadius = 0.3f;
    /// <summary>Extra room kept from an obstacle beyond the leader's and the crowd's width.</summary>
    public float SafetyMargin = 0.4f;
    /// <summary>The largest sideways move from one stage to the next: about what the crowd can follow.</summary>
    public float MaxShift = 1.6f;
    /// <summary>A new lane must beat the current one by this much.</summary>
    public float Hysteresis = 0.1f;

    public const float HitWeight = 1000f;
    public const float ObstacleWeight = 100f;
    public const float CrowdHitWeight = 300f;
    public const float CrossingWeight = 250f;
    public const float RunnerWeight = 5f;
    public const float GateWeight = 12f;
    public const float RunnerGateWeight = 40f;
    public const float PortalWeight = 25f;
    public const float PickupWeight = 1f;
    public const float EndWeight = 6f;
    // Moving later costs more, so the leader lines up early and the crowd has time to follow.
    const float ShiftCost = 0.1f;
    const float Discount = 30f;

    float[] _lanes = [];
    float[,] _stage = new float[0, 0];
    float[,] _value = new float[0, 0];
    int[,] _next = new int[0, 0];
    bool[,] _movingHit = new bool[0, 0];

    /// <summary>Stages ahead, past the one the leader is in, in which a hit by a moving obstacle is worth waiting out.</summary>
    public int WaitStages = 3;

    /// <summary>
    /// After <see cref="ChooseLane"/>: even the best lanes run into a moving obstacle a few steps
    /// ahead, so holding back and letting it pass beats running on.
    /// </summary>
    public bool ShouldWait { get; private set; }
    readonly List<(int Stage, float Min, float Max)> _blocks = new();

    /// <summary>The chosen lateral offset, within the road.</summary>
    public float ChooseLane(in SteeringSituation s, IReadOnlyList<Sight> sights)
    {
        float limit = MathF.Max(0f, s.HalfWidth - EdgeMargin);
        int laneCount = Math.Max(1, (int)MathF.Round(2f * limit / LaneStep)) + 1;
        int stages = Math.Max(1, (int)MathF.Ceiling(Horizon / StageLength));
        Prepare(laneCount, stages, limit);
        ScoreStages(s, sights, stages);

        for (int i = 0; i < laneCount; i++) _value[stages - 1, i] = _stage[stages - 1, i];
        for (int k = stages - 2; k >= 0; k--)
            for (int i = 0; i < laneCount; i++)
            {
                float best = float.NegativeInfinity;
                int next = i;
                for (int j = 0; j < laneCount; j++)
                {
                    float v = _value[k + 1, j] - Move(k + 1, _lanes[i], _lanes[j]);
                    if (v > best)
                    {
                        best = v;
                        next = j;
                    }
                }
                _value[k, i] = _stage[k, i] + best;
                _next[k, i] = next;
            }

        float previous = Math.Clamp(s.PreviousTarget, -limit, limit);
        int keep = Nearest(previous);
        float keepScore = _value[0, keep] - Move(0, s.Lateral, _lanes[keep]);
        int chosen = keep;
        float chosenScore = keepScore;
        for (int i = 0; i < laneCount; i++)
        {
            float v = _value[0, i] - Move(0, s.Lateral, _lanes[i]) - 0.02f * MathF.Abs(_lanes[i]);
            if (v > chosenScore)
            {
                chosen = i;
                chosenScore = v;
            }
        }
        int lane = chosen != keep && chosenScore > keepScore + Hysteresis ? chosen : keep;
        ShouldWait = false;
        for (int k = 0, i = lane; k < stages && k <= WaitStages; i = _next[k, i], k++)
            if (k > 0 && _movingHit[k, i]) ShouldWait = true;
        return lane == keep ? previous : _lanes[lane];
    }

    void Prepare(int laneCount, int stages, float limit)
    {
        if (_lanes.Length != laneCount) _lanes = new float[laneCount];
        for (int i = 0; i < laneCount; i++) _lanes[i] = laneCount == 1 ? 0f : -limit + 2f * limit * i / (laneCount - 1);
        if (_stage.GetLength(0) != stages || _stage.GetLength(1) != laneCount)
        {
            _stage = new float[stages, laneCount];
            _value = new float[stages, laneCount];
            _next = new int[stages, laneCount];
            _movingHit = new bool[stages, laneCount];
        }
        else
        {
            Array.Clear(_stage);
            Array.Clear(_movingHit);
        }
        _blocks.Clear();
    }

    int Nearest(float lateral)
    {
        int best = 0;
        for (int i = 1; i < _lanes.Length; i++)
            if (MathF.Abs(_lanes[i] - lateral) < MathF.Abs(_lanes[best] - lateral)) best = i;
        return best;
    }

    int StageOf(float along, in SteeringSituation s, int stages) =>
        Math.Clamp((int)MathF.Floor((along - s.Along) / StageLength), 0, stages - 1);

    void ScoreStages(in SteeringSituation s, IReadOnlyList<Sight> sights, int stages)
    {
        float clearance = LeaderRadius + SafetyMargin + s.CrowdSpread;
        float crowdLength = s.Tail;
        foreach (var sight in sights)
        {
            if (sight.AlongMax < s.Along - crowdLength || sight.AlongMin > s.Along + Horizon) continue;
            float ahead = MathF.Max(0f, sight.AlongMin - s.Along);
            float d = MathF.Exp(-ahead / Discount);
            bool passed = sight.AlongMax < s.Along;
            if (sight.Kind == SightKind.Obstacle)
            {
                // The crowd runs behind the leader, so an obstacle stays in the way until it has passed too.
                int first = StageOf(sight.AlongMin - LeaderRadius, s, stages);
                // A moving one's time slice holds only where the leader gets level with it.
                int last = StageOf(sight.AlongMax + (sight.Value > 0f ? 0f : crowdLength), s, stages);
                for (int k = first; k <= last; k++)
                {
                    _blocks.Add((k, sight.LateralMin - LeaderRadius, sight.LateralMax + LeaderRadius));
                    for (int i = 0; i < _lanes.Length; i++)
                    {
                        // Touching it holds the leader until it loses; only coming close risks the crowd.
                        float gap = Gap(_lanes[i], sight.LateralMin, sight.LateralMax);
                        if (gap < LeaderRadius + 0.1f && sight.Value != LevelSurvey.MovingPastCrowd)
                        {
                            _stage[k, i] -= HitWeight;
                            if (sight.Value == LevelSurvey.Moving) _movingHit[k, i] = true;
                        }
                        // One sweeping through the crowd's own lane costs members: worth waiting out too.
                        else if (gap < LeaderRadius && sight.Value == LevelSurvey.MovingPastCrowd && s.CrowdSpread > 0f)
                        {
                            _stage[k, i] -= CrowdHitWeight;
                            _movingHit[k, i] = true;
                        }
                        if (gap < clearance) _stage[k, i] -= ObstacleWeight * (clearance - gap) / clearance;
                    }
                }
                continue;
            }
            if (passed) continue;
            int stage = StageOf((sight.AlongMin + sight.AlongMax) * 0.5f, s, stages);
            for (int i = 0; i < _lanes.Length; i++)
                _stage[stage, i] += d * Reward(_lanes[i], sight, s);
        }
    }

    float Reward(float lane, in Sight sight, in SteeringSituation s)
    {
        switch (sight.Kind)
        {
            case SightKind.Runner:
                // Touched by the leader it joins for sure; within the crowd's width, likely.
                float off = MathF.Abs(lane - sight.Lateral);
                if (off <= LeaderRadius + RunnerRadius - 0.1f) return RunnerWeight;
                return RunnerWeight * (off <= LeaderRadius + RunnerRadius + s.CrowdSpread ? 0.5f : 0.3f * Kernel(off, 1f));
            case SightKind.Gate:
                // A better gate must be passed through; a worse one only brushed to count.
                float gain = sight.Value - s.Multiplier;
                bool counts = gain > 0f ? Inside(lane, sight, 0.35f) : Gap(lane, sight.LateralMin, sight.LateralMax) < LeaderRadius + 0.15f;
                return counts ? GateWeight * gain : 0f;
            case SightKind.RunnerGate:
                // A gain must be run through; a loss is to be kept clear of, as the nearer side of a pair counts.
                if (sight.Value > 0f) return Inside(lane, sight, 0.35f) ? RunnerGateWeight * sight.Value : 0f;
                return Gap(lane, sight.LateralMin, sight.LateralMax) < LeaderRadius + 0.15f ? RunnerGateWeight * sight.Value : 0f;
            case SightKind.Portal:
                return Inside(lane, sight, 0.3f) ? PortalWeight : 0f;
            case SightKind.Pickup:
                return PickupWeight * MathF.Max(1f, sight.Value) * Kernel(lane - sight.Lateral, 0.5f);
            case SightKind.EndObstacle:
            case SightKind.LevelEnd:
                return EndWeight * Kernel(lane - sight.Lateral, 1.5f);
            default:
                return 0f;
        }
    }

    // Moving sideways while running through a stage: too far for the crowd, or through an obstacle there, is ruled out.
    float Move(int stage, float from, float to)
    {
        float shift = MathF.Abs(to - from);
        if (stage > 0 && shift > MaxShift + 1e-4f) return float.PositiveInfinity;
        float cost = ShiftCost * (1f + 2f * stage) * shift;
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        foreach (var (k, min, max) in _blocks)
        {
            if (k != stage) continue;
            // Already inside it there is no crossing to speak of; the stage score says how bad that lane is.
            bool crosses = hi > min && lo < max && !(from > min && from < max);
            if (crosses) cost += CrossingWeight;
        }
        return cost;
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
