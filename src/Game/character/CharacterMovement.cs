using Engine;
using Vesk.Roads;
using Vesk.UI;

namespace CharacterScripts;

/// <summary>
/// Runs the leader forward while a finger is down and steers it towards the lateral offset the
/// finger picks, along the level's road: forward is the road's heading where the leader is, the
/// offset is across the road.
/// </summary>
[ContentType]
public sealed class CharacterMovement : CharacterBehaviour
{
    public float maxMovementSpeed;
    public float verticalAcceleration;
    public float horizontalAcceleration;
    public float totalRoadWidth;
    public float endMovementSpeed;
    public SceneObject? levelStartPoint;
    public SceneObject? levelEndPoint;

    public Vec3 StartPosition { get; private set; }
    public Vec3 EndPosition { get; private set; }
    public bool MovingForward { get; private set; }
    public float TotalDistance { get; private set; }
    public float HorizontalInput { get; private set; }
    /// <summary>The road of the current level; the line from start to end until a level gives its own.</summary>
    public RoadPath Road { get; private set; } = RoadPath.Line(Vec3.Zero, Vec3.UnitZ);
    /// <summary>The road when it turns or climbs, for what must follow its frame; null on a straight level road.</summary>
    public RoadPath? CurvedRoad => Road.IsStraight ? null : Road;

    Obstacle? _endObstacle;
    Vec3 _pushStart;
    float _pushWay;
    float _previousSpeed;

    public CharacterMovement()
    {
        maxMovementSpeed = 5f;
        verticalAcceleration = 5f;
        horizontalAcceleration = 5f;
        totalRoadWidth = 10f;
        endMovementSpeed = 5f;
    }

    public Vec3 LevelVector => EndPosition - StartPosition;

    public Vec3 CurrentVelocity
    {
        get => Character is not null && Character.PhysicsBody.Alive() ? Character.PhysicsBody.Velocity : Vec3.Zero;
        set
        {
            if (Character is not null && Character.PhysicsBody.Alive()) Character.PhysicsBody.Velocity = value;
        }
    }

    public float CurrentHorizontalDistance => Road.Locate(SceneObject.Position).Lateral;

    /// <summary>
    /// Where across the road the finger steers the leader; on a narrower stretch (a bridge, a lane)
    /// no further out than it, so the leader stays on what it runs on.
    /// </summary>
    public float TargetHorizontalDistance
    {
        get
        {
            float half = totalRoadWidth * 0.5f;
            float target = half * HorizontalInput;
            if (!Road.HasLanes) return target;
            var at = Road.Locate(SceneObject.Position);
            // The leader answers the finger a moment late; asking two metres ahead as well keeps it on
            // a funnelled lane from the lane's start. Lanes side by side are not asked ahead: there
            // the leader's side is the player's to choose up to the barrier.
            var (min, max) = Road.Range(at.Along, at.Along + FunnelLead(at.Along), at.Lateral, half);
            return Math.Clamp(target, min, max);
        }
    }

    float FunnelLead(float along)
    {
        foreach (var lane in Road.Lanes)
            if (lane.taper > 0f && along >= lane.from - lane.taper - 2f && along <= lane.to) return 2f;
        return 0f;
    }

    public bool EndSequenceStarted => Character is not null && Character.EndSequenceStarted;

    /// <summary>Places the leader on a new level; without a road of its own the level runs straight from start to end.</summary>
    public void InitializeLevel(SceneObject startPoint, SceneObject endPoint, RoadPath? road = null)
    {
        levelStartPoint = startPoint;
        levelEndPoint = endPoint;
        Initialize(road);
    }

    void Initialize(RoadPath? road)
    {
        StartPosition = levelStartPoint.Alive() ? levelStartPoint.Position : Vec3.Zero;
        EndPosition = levelEndPoint.Alive() ? levelEndPoint.Position : Vec3.Zero;
        Road = road ?? RoadPath.Line(StartPosition, EndPosition);
        TotalDistance = Road.Length;
        CurrentVelocity = Vec3.Zero;
        SceneObject.Position = StartPosition;
        if (levelStartPoint.Alive()) SceneObject.Rotation = levelStartPoint.Rotation;
    }

    public void TouchPositionChanged(Vec2 normalizedInput)
    {
        HorizontalInput = normalizedInput.X;
        MovingForward = true;
        SetLeaderStopped(false);
    }

    public void TouchEnded(Vec2 normalizedInput)
    {
        HorizontalInput = normalizedInput.X;
        MovingForward = false;
        SetLeaderStopped(true);
    }

    void SetLeaderStopped(bool stopped)
    {
        if (Character is not null && Character.Boid.Alive()) Character.Boid.IsStopped = stopped;
    }

    /// <summary>
    /// How far the pushed obstacle has come, 0 when the push starts and 1 where it stands when the
    /// leader behind it reaches the level's end marker.
    /// </summary>
    public float PushProgress
    {
        get
        {
            if (!_endObstacle.Alive() || !(_pushWay > 0f)) return 0f;
            float travelled = Vec3.Dot(_endObstacle.SceneObject.Position - _pushStart, LevelDirection);
            return MathUtil.Clamp01(travelled / _pushWay);
        }
    }

    // The way of the level's last stretch, where the end obstacle is pushed.
    Vec3 LevelDirection => !Road.IsStraight ? Road.At(Road.Length).Forward : TotalDistance > 0f ? LevelVector / TotalDistance : Vec3.UnitZ;

    public void OnEndSequenceStarted(Obstacle endObstacle)
    {
        _endObstacle = endObstacle;
        _pushStart = endObstacle.SceneObject.Position;
        _pushWay = Vec3.Dot(EndPosition - SceneObject.Position, LevelDirection);
    }

    public void ApplyCurrentPosition() => HorizontalInput = 2f * CurrentHorizontalDistance / totalRoadWidth;

    protected override void OnLevelInitialized()
    {
        Enabled = false;
        _endObstacle = null;
        HorizontalInput = 0f;
        MovingForward = false;
        // A level starts from rest whatever the last one left, so it plays the same every time.
        _previousSpeed = 0f;
    }

    protected override void OnLevelStarted() => Enabled = true;

    // On a road that climbs or falls the leader keeps to its surface: before each physics step it
    // is given the rise that takes it to the road's height where its ground speed carries it.
    protected override void FixedUpdate()
    {
        if (!Enabled || !Road.HasHeight || Character?.PhysicsBody is not { } body || !body.Alive()) return;
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        var velocity = body.Velocity with { Y = 0f };
        body.Velocity = velocity with { Y = Road.RiseSpeed(SceneObject.Position, velocity, dt) };
    }

    protected override void Update()
    {
        if (Enabled)
        {
            float dt = Time.DeltaTime;
            float speed = CalculateSpeed(dt);
            var at = Road.Locate(SceneObject.Position);
            // A straight track is run in the world's axes, however its markers lie.
            var (forward, right) = Road.IsStraight ? (Vec3.UnitZ, Vec3.UnitX) : (at.Forward, at.Right);
            var direction = CalculateDirection(at.Lateral, forward, right);
            CurrentVelocity = direction * speed;
            _previousSpeed = speed;
            SceneObject.Rotation = Quat.LookRotation(speed > 0.1f ? direction : forward, Vec3.UnitY);
            if (EndSequenceStarted && _endObstacle.Alive()) _endObstacle.PushObstacle(speed * dt, forward);
        }
        ReportProgress();
    }

    // Markers at one point have no progress to show; report the start rather than a NaN.
    void ReportProgress()
    {
        var ui = VeskUI.Instance;
        if (ui is null) return;
        ui.ProgressAmount = TotalDistance > 0f ? Road.Progress(SceneObject.Position) : 0f;
        if (EndSequenceStarted) ui.PushProgressAmount = PushProgress;
    }

    float CalculateSpeed(float dt)
    {
        float target = !MovingForward ? 0f : EndSequenceStarted ? endMovementSpeed : maxMovementSpeed;
        float speed = MathUtil.MoveTowards(_previousSpeed, target, verticalAcceleration * dt);
        _previousSpeed = speed;
        return speed;
    }

    // Across and along the road; in the world's axes that is (lateral, 0, forward).
    Vec3 CalculateDirection(float currentLateral, Vec3 forwardAxis, Vec3 rightAxis)
    {
        float lateral = Math.Clamp(TargetHorizontalDistance - currentLateral, -horizontalAcceleration, horizontalAcceleration);
        float forward = MathF.Min(_previousSpeed, 1f);
        return new Vec3(rightAxis.X * lateral + forwardAxis.X * forward, 0f, rightAxis.Z * lateral + forwardAxis.Z * forward);
    }
}
