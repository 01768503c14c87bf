using CharacterScripts;
using Engine;
using Engine.Physics;
using PortalScripts;
using Vesk.Roads;

namespace Vesk.Autoplay;

/// <summary>
/// What the autoplayer sees of the level being played: its obstacles (watched over time), the idle
/// runners, portals and the end, turned into footprints on the road for the planner.
/// </summary>
public sealed class LevelSurvey
{
    const float SliceSeconds = 0.1f;
    /// <summary>Half the stretch of road a time slice of a moving obstacle covers.</summary>
    const float SliceLength = 0.6f;
    /// <summary>Marks an obstacle sight as a moving one, which waiting can let pass.</summary>
    public const float Moving = 1f;
    /// <summary>Marks where a moving obstacle will be among the crowd behind the leader: a risk to the crowd only.</summary>
    public const float MovingPastCrowd = 2f;

    // Distance covered in t seconds speeding up from the current speed to the running speed, and its inverse.
    static float DistanceRun(float t, float speed, float runSpeed, float acceleration)
    {
        speed = Math.Clamp(speed, 0f, runSpeed);
        float ramp = (runSpeed - speed) / acceleration;
        if (t <= ramp) return speed * t + 0.5f * acceleration * t * t;
        return speed * ramp + 0.5f * acceleration * ramp * ramp + runSpeed * (t - ramp);
    }

    static float TimeToRun(float distance, float speed, float runSpeed, float acceleration)
    {
        if (distance <= 0f) return 0f;
        speed = Math.Clamp(speed, 0f, runSpeed);
        float ramp = (runSpeed - speed) / acceleration;
        float rampDistance = speed * ramp + 0.5f * acceleration * ramp * ramp;
        if (distance >= rampDistance) return ramp + (distance - rampDistance) / runSpeed;
        return (-speed + MathF.Sqrt(speed * speed + 2f * acceleration * distance)) / acceleration;
    }

    readonly List<(Obstacle Obstacle, List<PhysicsShape> Shapes, ObstacleTrack Track)> _obstacles = new();
    readonly List<(Obstacle Obstacle, List<PhysicsShape> Shapes)> _endObstacles = new();
    readonly List<Follower> _runners = new();
    readonly List<(Portal Portal, List<PhysicsShape> Shapes)> _portals = new();
    readonly List<(CoinMultiplier Gate, List<PhysicsShape> Shapes)> _gates = new();
    readonly List<(RunnerGate Gate, List<PhysicsShape> Shapes)> _runnerGates = new();
    readonly List<Collectible> _pickups = new();
    readonly List<(Component End, List<PhysicsShape> Shapes)> _ends = new();

    public SceneObject? Level { get; private set; }
    public RoadFrame Road { get; private set; } = new(Vec3.Zero, Vec3.UnitZ);

    public int ObstacleCount => _obstacles.Count;

    /// <summary>Starts looking at a new level; what was seen of the previous one is forgotten.</summary>
    public void Begin(SceneObject level, RoadFrame road)
    {
        Level = level;
        Road = road;
        _obstacles.Clear();
        _endObstacles.Clear();
        _runners.Clear();
        _portals.Clear();
        _gates.Clear();
        _runnerGates.Clear();
        _pickups.Clear();
        _ends.Clear();
        foreach (var obstacle in level.GetComponentsInChildren<Obstacle>(includeInactive: true))
        {
            var shapes = obstacle.GetComponents<PhysicsShape>();
            if (shapes.Count == 0) shapes = obstacle.GetComponentsInChildren<PhysicsShape>(includeInactive: true);
            if (obstacle.type == ObstacleType.EndObstacle) _endObstacles.Add((obstacle, shapes));
            else _obstacles.Add((obstacle, shapes, new ObstacleTrack()));
        }
        _runners.AddRange(level.GetComponentsInChildren<Follower>(includeInactive: true));
        foreach (var portal in level.GetComponentsInChildren<Portal>(includeInactive: true))
            _portals.Add((portal, portal.GetComponents<PhysicsShape>()));
        foreach (var gate in level.GetComponentsInChildren<CoinMultiplier>(includeInactive: true))
            _gates.Add((gate, gate.GetComponents<PhysicsShape>()));
        foreach (var gate in level.GetComponentsInChildren<RunnerGate>(includeInactive: true))
            _runnerGates.Add((gate, gate.GetComponents<PhysicsShape>()));
        // The level end's own gems are paid for by reaching it, not picked up on the way.
        var endGems = new HashSet<Collectible>();
        foreach (var end in level.GetComponentsInChildren<LevelEnd>(includeInactive: true))
        {
            _ends.Add((end, end.GetComponents<PhysicsShape>()));
            foreach (var gem in end.collectibles ?? []) if (gem is not null) endGems.Add(gem);
        }
        foreach (var pickup in level.GetComponentsInChildren<Collectible>(includeInactive: true))
            if (!endGems.Contains(pickup)) _pickups.Add(pickup);
    }

    /// <summary>Notes where the obstacles are now.</summary>
    public void Observe(float time)
    {
        foreach (var (obstacle, shapes, track) in _obstacles)
        {
            if (!obstacle.Alive() || !obstacle.SceneObject.ActiveInHierarchy) continue;
            var f = Road.Of(shapes);
            if (!f.IsEmpty) track.Observe(time, f, Road.Outlines(shapes));
        }
    }

    // Where the road narrows, what lies beside the leader's lane stops the leader as an obstacle
    // would: the planner must not count on getting round a wall there.
    void AddLaneEdges(in SteeringSituation s, float horizon, List<Sight> into)
    {
        var lanes = Road.Lanes;
        if (lanes.Count == 0) return;
        float half = s.HalfWidth;
        foreach (var lane in lanes)
        {
            if (lane.to < s.Along - 1f || lane.from > s.Along + horizon) continue;
            // Of lanes side by side, the leader picks one as it comes, then keeps to it.
            bool beside = false, mine = true;
            float off = Off(lane, s.Lateral);
            foreach (var other in lanes)
                if (other != lane && other.from < lane.to && other.to > lane.from)
                {
                    beside = true;
                    if (Off(other, s.Lateral) < off) mine = false;
                }
            if (beside && (!mine || s.Along < lane.from)) continue;
            if (lane.min > -half) into.Add(new Sight(SightKind.Obstacle, lane.from, lane.to, -half - 1f, lane.min));
            if (lane.max < half) into.Add(new Sight(SightKind.Obstacle, lane.from, lane.to, lane.max, half + 1f));
        }
    }

    static float Off(RoadLane lane, float lateral) => lateral < lane.min ? lane.min - lateral : lateral > lane.max ? lateral - lane.max : 0f;

    /// <summary>
    /// The sights the planner weighs. A still obstacle is where it stands. A moving one is cut into
    /// slices of time: where it will be as the leader, running on at full speed, gets level with it;
    /// until its motion is known, it may be anywhere it has been.
    /// </summary>
    public void Collect(in SteeringSituation s, float horizon, List<Sight> into, float runSpeed = 5f, float acceleration = 5f)
    {
        into.Clear();
        float crowdLength = s.Tail;
        foreach (var (obstacle, _, track) in _obstacles)
        {
            if (!obstacle.Alive() || !obstacle.SceneObject.ActiveInHierarchy || track.Current.IsEmpty) continue;
            var sweep = track.Sweep;
            if (sweep.AlongMax < s.Along - crowdLength || sweep.AlongMin > s.Along + horizon) continue;
            if (track.IsStill)
            {
                into.Add(track.Current.ToSight(SightKind.Obstacle));
                continue;
            }
            float reach = TimeToRun(sweep.AlongMin - s.Along - 1f, s.Speed, runSpeed, acceleration);
            float leave = TimeToRun(sweep.AlongMax - s.Along + crowdLength, s.Speed, runSpeed, acceleration);
            if (track.BoxesAt(0f) is null)
            {
                into.Add(track.Predict(reach, leave).ToSight(SightKind.Obstacle, Moving));
                continue;
            }
            for (float t = reach; t <= leave + 1e-4f; t += SliceSeconds)
            {
                if (track.BoxesAt(t) is not { } boxes) continue;
                float at = s.Along + DistanceRun(t, s.Speed, runSpeed, acceleration);
                float from = at - SliceLength, to = at + SliceLength;
                foreach (var box in boxes)
                {
                    if (box.LateralWithin(from, to, out float min, out float max))
                        into.Add(new Sight(SightKind.Obstacle, from, to, min, max, Moving));
                    // The crowd runs a little behind the leader and is caught where the leader is not.
                    if (box.LateralWithin(at - crowdLength, from, out min, out max))
                        into.Add(new Sight(SightKind.Obstacle, at - crowdLength, from, min, max, MovingPastCrowd));
                }
            }
        }
        foreach (var (obstacle, shapes) in _endObstacles)
        {
            if (!obstacle.Alive() || !obstacle.SceneObject.ActiveInHierarchy) continue;
            var f = Road.Of(shapes);
            if (f.IsEmpty) f = Footprint.Empty.Include(Road.Along(obstacle.SceneObject.Position), Road.Lateral(obstacle.SceneObject.Position));
            into.Add(f.ToSight(SightKind.EndObstacle));
        }
        AddLaneEdges(s, horizon, into);
        foreach (var runner in _runners)
        {
            if (!runner.Alive() || runner.Following || runner.Died || !runner.SceneObject.ActiveInHierarchy) continue;
            var p = runner.SceneObject.Position;
            into.Add(Sight.At(SightKind.Runner, Road.Along(p), Road.Lateral(p), 0.3f, 0.3f));
        }
        foreach (var (portal, shapes) in _portals)
        {
            if (!portal.Alive() || !portal.SceneObject.ActiveInHierarchy || portal.portalType == PortalType.Exit) continue;
            if (!portal.target.Alive()) continue;
            float along = Road.Along(portal.Position);
            // Only a portal that carries the run forward is worth taking: a two-way pair that sends
            // the run back to its partner does when the partner then carries it past here.
            float lands = Road.Along(portal.target.LeaverPosition);
            if (portal.portalType == PortalType.TwoWay && lands < Road.Along(portal.target.Position) && Road.Along(portal.LeaverPosition) > along + 1f)
                lands = Road.Along(portal.LeaverPosition);
            if (lands <= along + 1f) continue;
            var f = Road.Of(shapes);
            if (f.IsEmpty)
            {
                float lateral = Road.Lateral(portal.Position);
                f = new Footprint(along - 0.5f, along + 0.5f, lateral - 1f, lateral + 1f);
            }
            into.Add(f.ToSight(SightKind.Portal));
        }
        foreach (var (gate, shapes) in _gates)
        {
            if (!gate.Alive() || gate.applied || !gate.SceneObject.ActiveInHierarchy) continue;
            var f = Road.Of(shapes);
            if (!f.IsEmpty) into.Add(f.ToSight(SightKind.Gate, gate.multiplier));
        }
        foreach (var (gate, shapes) in _runnerGates)
        {
            if (!gate.Alive() || gate.applied || !gate.SceneObject.ActiveInHierarchy) continue;
            var f = Road.Of(shapes);
            int crowd = Math.Max(1, s.Crowd);
            if (!f.IsEmpty) into.Add(f.ToSight(SightKind.RunnerGate, MathF.Log(gate.Outcome(crowd) / (float)crowd)));
        }
        foreach (var pickup in _pickups)
        {
            if (!pickup.Alive() || pickup.Collected || !pickup.SceneObject.ActiveInHierarchy) continue;
            var p = pickup.SceneObject.Position;
            into.Add(Sight.At(SightKind.Pickup, Road.Along(p), Road.Lateral(p), 0.5f, 0.5f, pickup.value));
        }
        foreach (var (end, shapes) in _ends)
        {
            if (!end.Alive() || !end.SceneObject.ActiveInHierarchy) continue;
            var f = Road.Of(shapes);
            if (f.IsEmpty) f = Footprint.Empty.Include(Road.Along(end.SceneObject.Position), Road.Lateral(end.SceneObject.Position));
            into.Add(f.ToSight(SightKind.LevelEnd));
        }
    }
}
