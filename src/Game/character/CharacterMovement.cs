using Engine;
using Vesk.Helpers;
using Vesk.UI;

namespace CharacterScripts;

/// <summary>
/// Runs the leader forward while a finger is down and steers it towards the lateral offset the
/// finger picks, along the line from the level's start marker to its end marker.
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

    public float CurrentHorizontalDistance =>
        Vector3Extensions.SignedDistanceToLine(SceneObject.Position, StartPosition, EndPosition - StartPosition, Vec3.UnitY);

    public float TargetHorizontalDistance => totalRoadWidth * 0.5f * HorizontalInput;

    public bool EndSequenceStarted => Character is not null && Character.EndSequenceStarted;

    public void InitializeLevel(SceneObject startPoint, SceneObject endPoint)
    {
        levelStartPoint = startPoint;
        levelEndPoint = endPoint;
        Initialize();
    }

    void Initialize()
    {
        StartPosition = levelStartPoint.Alive() ? levelStartPoint.Position : Vec3.Zero;
        EndPosition = levelEndPoint.Alive() ? levelEndPoint.Position : Vec3.Zero;
        TotalDistance = Vec3.Distance(StartPosition, EndPosition);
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

    Vec3 LevelDirection => TotalDistance > 0f ? LevelVector / TotalDistance : Vec3.UnitZ;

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
    }

    protected override void OnLevelStarted() => Enabled = true;

    protected override void Update()
    {
        if (Enabled)
        {
            float dt = Time.DeltaTime;
            float speed = CalculateSpeed(dt);
            var direction = CalculateDirection(dt);
            CurrentVelocity = direction * speed;
            _previousSpeed = speed;
            SceneObject.Rotation = speed > 0.1f ? Quat.LookRotation(direction, Vec3.UnitY) : Quat.LookRotation(Vec3.UnitZ, Vec3.UnitY);
            if (EndSequenceStarted && _endObstacle.Alive()) _endObstacle.PushObstacle(speed * dt, Vec3.UnitZ);
        }
        ReportProgress();
    }

    // Markers at one point have no progress to show; report the start rather than a NaN.
    void ReportProgress()
    {
        var ui = VeskUI.Instance;
        if (ui is null) return;
        ui.ProgressAmount = TotalDistance > 0f ? Vector3Extensions.InverseLerp(StartPosition, EndPosition, SceneObject.Position) : 0f;
        if (EndSequenceStarted) ui.PushProgressAmount = PushProgress;
    }

    float CalculateSpeed(float dt)
    {
        float target = !MovingForward ? 0f : EndSequenceStarted ? endMovementSpeed : maxMovementSpeed;
        float speed = MathUtil.MoveTowards(_previousSpeed, target, verticalAcceleration * dt);
        _previousSpeed = speed;
        return speed;
    }

    Vec3 CalculateDirection(float dt)
    {
        float lateral = Math.Clamp(TargetHorizontalDistance - CurrentHorizontalDistance, -horizontalAcceleration, horizontalAcceleration);
        float forward = MathF.Min(_previousSpeed, 1f);
        return new Vec3(lateral, 0f, forward);
    }
}
