using Engine;
using Vesk.Helpers;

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
        SceneObject.Position = StartPosition;
        if (levelStartPoint.Alive()) SceneObject.Rotation = levelStartPoint.Rotation;
    }

    public void TouchPositionChanged(Vec2 normalizedInput)
    {
        HorizontalInput = normalizedInput.X;
        MovingForward = true;
    }

    public void TouchEnded(Vec2 normalizedInput)
    {
        HorizontalInput = normalizedInput.X;
        MovingForward = false;
    }

    public void ApplyCurrentPosition() => HorizontalInput = 2f * CurrentHorizontalDistance / totalRoadWidth;

    protected override void OnLevelInitialized()
    {
        Enabled = false;
        HorizontalInput = 0f;
        MovingForward = false;
    }

    protected override void OnLevelStarted() => Enabled = true;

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
