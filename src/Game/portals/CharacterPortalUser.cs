/*
 * Carries the leader through a portal pair as a chain of two tweened hops. A portal's offer
 * arrives in OnPortalUseStarted, which records the entrance and starts the sequence; the first
 * hop's completion runs Translate, and the second's runs EndPortalSequence. Velocity and height
 * saved at take-off are shared by these steps, so they must be captured before the first hop.
 * Level initialization and closing both go through CancelTrip, which kills the object's tweens and
 * clears the trip state.
 */
using Engine;
using Engine.Tweening;
using PortalScripts;

namespace CharacterScripts;

/// <summary>
/// The leader's portal trip: calls the crowd to the entrance, sends the camera ahead to the landing point,
/// hops in and out with movement and physics paused, then lands facing out of the exit with the speed it
/// took off with. Touching a portal also switches its pair on.
/// </summary>
[ContentType]
public sealed class CharacterPortalUser : CharacterBehaviour, IPortalUser, IPortalActivator
{
    public CameraTarget? cameraTarget;
    public float jumpPower = 3f;
    public float jumpDuration = 1f;
    public float downDistanceInPortal = 1f;

    bool _usingPortal;
    Portal? _portalInUse;
    Vec3 _velocityBeforeJump;
    /// <summary>
    /// Reused for the camera's goal and the landing, so the leader comes down at its take-off
    /// height even when the exit's landing point lies higher or lower.
    /// </summary>
    float _yPosBeforeJump;

    public bool UsingPortal { get => _usingPortal; set => _usingPortal = value; }
    public Portal? PortalInUse { get => _portalInUse; set => _portalInUse = value; }

    public void OnPortalUseStarted(Portal portal)
    {
        if (PortalTrips.IsWayBack(PortalInUse, portal)) return;
        PortalInUse = portal;
        StartPortalSequence();
    }

    public void OnPortalUseEnded(Portal portal)
    {
        if (PortalTrips.IsLeavingExit(PortalInUse, portal)) PortalInUse = null;
    }

    protected override void OnLevelInitialized() => CancelTrip();

    protected override void OnLevelClosed() => CancelTrip();

    // A restart or level change mid-trip: the camera goes back to following the leader.
    void CancelTrip()
    {
        Tween.Kill(SceneObject);
        PortalInUse = null;
        UsingPortal = false;
        if (cameraTarget.Alive()) cameraTarget.Follow();
    }

    void StartPortalSequence()
    {
        var portal = PortalInUse;
        if (!portal.Alive()) return;
        var character = Character ?? GetComponent<Character>();
        // Portal offers a trip on trigger stay as well as enter; this flag makes it skip the
        // leader until the sequence ends.
        UsingPortal = true;
        character?.Boid?.BoidsBrain?.AddTarget(portal.Position);
        character?.CharacterAnimations?.OnJump();
        if (character?.CharacterMovement is { } movement) movement.Enabled = false;
        var body = character?.PhysicsBody;
        // Read before the body turns kinematic and written back only after it is dynamic again;
        // without a body it is zero.
        _velocityBeforeJump = body.Alive() ? body.Velocity : Vec3.Zero;
        _yPosBeforeJump = SceneObject.Position.Y;
        if (body.Alive()) body.IsKinematic = true;
        if (character?.PhysicsShape is { } shape && shape.Alive()) shape.Enabled = false;
        if (cameraTarget.Alive() && portal.target.Alive())
        {
            cameraTarget.follow = false;
            cameraTarget.GoToPosition(AtTakeOffHeight(portal.target.LeaverPosition), jumpDuration);
        }
        portal.portalEnterChange?.Change();
        Hop(PortalTrips.InsidePoint(portal, downDistanceInPortal)).OnComplete(() => Translate(portal));
    }

    void Translate(Portal portal)
    {
        var character = Character ?? GetComponent<Character>();
        var exit = portal.target;
        // Shifting by the pair's displacement keeps the offset from the portal: from an entrance
        // at x 0 to an exit at x 5, a leader at x 1 comes out at x 6. With no partner the vector
        // is zero, and the leader hops up where it went in.
        SceneObject.Position += portal.TravelVector;
        if (cameraTarget.Alive()) cameraTarget.follow = true;
        character?.CharacterAnimations?.OnJump();
        Vec3 landing = exit.Alive() ? exit.LeaverPosition : SceneObject.Position;
        if (exit.Alive())
        {
            exit.portalExitChange?.Change();
            Vec3 facing = exit.LeaverPosition - exit.Position;
            // An exit without a landing point of its own gives a zero vector, which has no
            // direction, so the old rotation stays.
            if (facing.LengthSquared() > 1e-10f) SceneObject.Rotation = Quat.LookRotation(facing);
        }
        Hop(AtTakeOffHeight(landing)).OnComplete(EndPortalSequence);
    }

    void EndPortalSequence()
    {
        var character = Character ?? GetComponent<Character>();
        character?.CharacterAnimations?.OnJumpEnded();
        if (character?.CharacterMovement is { } movement)
        {
            movement.ApplyCurrentPosition();
            movement.Enabled = true;
        }
        var body = character?.PhysicsBody;
        if (body.Alive()) body.IsKinematic = false;
        if (character?.PhysicsShape is { } shape && shape.Alive()) shape.Enabled = true;
        if (body.Alive()) body.Velocity = _velocityBeforeJump;
        // Otherwise the entrance stays recorded until OnPortalUseEnded clears it.
        if (PortalTrips.LandsClear(PortalInUse, SceneObject.Position)) PortalInUse = null;
        UsingPortal = false;
    }

    Vec3 AtTakeOffHeight(Vec3 p) => p with { Y = _yPosBeforeJump };

    /// <summary>
    /// Each hop takes half of jumpDuration, so 1 second gives two hops of 0.5.
    /// </summary>
    Sequence Hop(Vec3 end) => Tween.Jump(SceneObject, end, jumpPower, 1, jumpDuration * 0.5f);
}
