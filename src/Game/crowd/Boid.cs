using Engine;
using Engine.Physics;
using Vesk.Roads;

namespace BoidScripts;

/// <summary>
/// One flocking agent next to a runner's rigid body. Holds the agent's flags, way points and
/// parameter sets, derives its state every physics step, and is the one place a steered runner's
/// velocity is written. The component's own <see cref="Component.Enabled"/> switch is the flag that
/// says whether the boid takes part in the simulation; a new boid starts switched off.
/// </summary>
[ContentType]
public sealed class Boid : Component
{
    public BoidSettings?[] settings = [];
    public BoidState boidState = BoidState.Default;

    PhysicsBody? _physicsBody;
    bool _warnedAboutVelocity;
    Vec3 _ground;
    int _groundPass = -1;

    public Boid() => Enabled = false;

    public bool IsLeader { get; set; }
    public bool IsStopped { get; set; }
    public bool WillGoOutBounds { get; set; }
    public bool WillCollide { get; set; }
    public bool IsPushing { get; set; }
    public bool HasWon { get; set; }
    public bool AutoRotate { get; set; } = true;
    /// <summary>Speed this boid may run above its settings' limit to catch up with the leader; the brain sets it each step.</summary>
    public float CatchUpSpeed { get; set; }
    public Queue<Vec3> Targets { get; set; } = new();
    public BoidsBrain? BoidsBrain { get; set; }

    /// <summary>The parameter set of the current state; later states fall back to the last set given.</summary>
    public BoidSettings? Settings
    {
        get
        {
            var sets = settings;
            if (sets is null || sets.Length == 0) return null;
            return sets[Math.Clamp((int)boidState, 0, sets.Length - 1)];
        }
    }

    public bool HasTarget => Targets.Count > 0;

    public Vec3 Velocity
    {
        get => PhysicsBody?.Velocity ?? Vec3.Zero;
        set
        {
            var body = PhysicsBody;
            if (body is not null) body.Velocity = value;
        }
    }

    public Vec3 Direction => Velocity.Normalized;
    public float Speed => Velocity.Length();
    public float SqrSpeed => Velocity.LengthSquared();
    public Vec3 Position => SceneObject.Position;

    /// <summary>
    /// Where the runner is in the road's ground plane: its position less the road's height under it.
    /// Steering measures in this plane, so a crowd on a ramp steers as it would on level road; on a
    /// level road it is the position itself.
    /// </summary>
    public Vec3 GroundPosition
    {
        get
        {
            var brain = BoidsBrain;
            if (brain is null || brain.RoadWithHeight is not { } road) return SceneObject.Position;
            if (brain.InSteeringPass && _groundPass == brain.SteeringPass) return _ground;
            return OnGround(road, SceneObject.Position);
        }
    }

    internal static Vec3 OnGround(RoadPath road, Vec3 p) => p with { Y = p.Y - road.HeightUnder(p) };

    /// <summary>Keeps the ground position the brain worked out for this steering pass, while nothing moves.</summary>
    internal void HoldGround(Vec3 ground, int pass)
    {
        _ground = ground;
        _groundPass = pass;
    }

    public PhysicsBody? PhysicsBody
    {
        get
        {
            if (!_physicsBody.Alive()) _physicsBody = IsAttached ? GetComponent<PhysicsBody>() : null;
            return _physicsBody;
        }
    }

    /// <summary>Starts loading what <see cref="SetVelocity"/> reads next to this component (its body, settings and object); a hint only.</summary>
    internal void PrefetchParts()
    {
        CachePrefetch.Load(_physicsBody);
        CachePrefetch.Load(settings);
        if (IsAttached) CachePrefetch.Load(SceneObject);
    }

    /// <summary>The next link after <see cref="PrefetchParts"/>: the current parameter set.</summary>
    internal void PrefetchSettings() => CachePrefetch.Load(Settings);

    /// <summary>The body as last looked up, without looking it up again: for prefetching only.</summary>
    internal PhysicsBody? CachedBody => _physicsBody;

    public void AddVelocity(Vec3 velocity) => SetVelocity(Velocity + velocity);

    /// <summary>Zeroes the locked axes, limits the speed, writes the body's velocity and faces along it.</summary>
    public void SetVelocity(Vec3 velocity)
    {
        var s = Settings;
        velocity = RestrictVelocity(velocity);
        float limit = s is null ? 0f : s.maxSpeed + (s.maxSpeed > 0f ? CatchUpSpeed : 0f);
        if (s is not null && velocity.LengthSquared() > limit * limit) velocity = velocity.Normalized * limit;
        if (!IsLeader && s is { restrictX: true } && BoidsBrain?.LanedRoad is { } laned) velocity = KeepOnLane(velocity, laned, s);

        // A broken parameter set must not push NaN or infinity into the physics world.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            if (!_warnedAboutVelocity) Log.Warning($"Boid on {Name}: ignored a velocity that is not finite; check its settings.");
            _warnedAboutVelocity = true;
            return;
        }

        // On a road that climbs or falls the runner keeps to its surface: it rises as fast as the road
        // under where its ground speed carries it in one step, and still faces level.
        bool rides = s is { lockY: true } && BoidsBrain?.RoadWithHeight is { } road && Ride(road, ref velocity);
        Velocity = velocity;
        if (!AutoRotate) return;
        // At rest the runner keeps the way it faces rather than snapping to world forward.
        var direction = rides ? (velocity with { Y = 0f }).Normalized : Direction;
        if (direction == Vec3.Zero) return;
        // An unchanged facing is not written again, so a runner going straight does not re-push its pose to the physics world.
        var rotation = Quat.LookRotation(direction, Vec3.UnitY);
        if (MathF.Abs(Quat.Dot(SceneObject.Rotation, rotation)) < 1f - 1e-7f) SceneObject.Rotation = rotation;
    }

    // On a lane (a bridge, one side of a barrier) the crowd's push must not carry a runner off:
    // the part of its velocity going out past the lane's edge goes, and it is drawn back in.
    Vec3 KeepOnLane(Vec3 velocity, RoadPath road, BoidSettings s)
    {
        var at = road.Locate(Position);
        var brain = BoidsBrain!;
        float ahead = at.Along + BoidsBrain.LaneLead;
        bool inLane = road.InLane(at.Along);
        if (!inLane && !road.InLane(ahead)) return velocity;
        float half = brain.LeaderHalfWidth;
        float inset = MathF.Max(0f, half - s.xRestriction.Y);
        var (min, max) = road.Range(at.Along, ahead, inLane ? at.Lateral : brain.LeaderLateral, half);
        min = MathF.Max(s.xRestriction.X, min + inset);
        max = MathF.Min(s.xRestriction.Y, max - inset);
        if (max < min) return velocity;
        var right = road.IsStraight ? Vec3.UnitX : at.Right;
        float across = Vec3.Dot(velocity, right);
        float wanted = across;
        if (at.Lateral >= max) wanted = MathF.Min(across, MathF.Max(-LaneReturnSpeed, (max - at.Lateral) * LaneReturnRate));
        else if (at.Lateral <= min) wanted = MathF.Max(across, MathF.Min(LaneReturnSpeed, (min - at.Lateral) * LaneReturnRate));
        return wanted == across ? velocity : velocity + right * (wanted - across);
    }

    const float LaneReturnSpeed = 4f;
    const float LaneReturnRate = 5f;

    bool Ride(RoadPath road, ref Vec3 velocity)
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return false;
        velocity.Y = road.RiseSpeed(SceneObject.Position, velocity, dt);
        return true;
    }

    Vec3 RestrictVelocity(Vec3 velocity)
    {
        var s = Settings;
        if (s is null) return velocity;
        if (s.lockX) velocity.X = 0f;
        if (s.lockY) velocity.Y = 0f;
        if (s.lockZ) velocity.Z = 0f;
        return velocity;
    }

    public void AddTarget(Vec3 target)
    {
        Targets.Enqueue(target);
        boidState = BoidState.MovingToTarget;
    }

    /// <summary>Drops the front way point if <paramref name="target"/> is close to it; later ones are never compared.</summary>
    public void RemoveTarget(Vec3 target)
    {
        if (Targets.Count == 0) return;
        if ((target - Targets.Peek()).LengthSquared() < 0.1f) Targets.Dequeue();
        if (Targets.Count == 0) boidState = BoidState.Default;
    }

    public void RemoveFromSimulation()
    {
        var brain = BoidsBrain;
        if (!brain.Alive()) return;
        Enabled = false;
        brain.RemoveBoid(this);
    }

    protected override void FixedUpdate() => UpdateState();

    internal void UpdateState()
    {
        if (!Enabled || IsLeader || !BoidsBrain.Alive()) return;
        var leader = BoidsBrain.leader;
        if (HasWon) boidState = BoidState.HasWon;
        else if (HasTarget) boidState = BoidState.MovingToTarget;
        // In the end push the crowd spreads across the pushed object, wider than the lanes it ran in.
        else if (leader.Alive() && leader.IsPushing && BoidsBrain.PushedObject.Alive()) boidState = BoidState.IsPushing;
        else if (WillGoOutBounds) boidState = BoidState.AvoidingRestrictions;
        else if (leader.Alive() && leader.IsPushing) boidState = BoidState.IsPushing;
        else if (WillCollide) boidState = BoidState.AvoidingCollision;
        else boidState = BoidState.Default;
    }
}
