using BoidScripts;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using PortalScripts;
using Vesk.Helpers;

/// <summary>
/// A crowd member's portal trip: a hop into the entrance, across by the pair's travel vector, and a hop out
/// to a landing point scattered around the exit's, with physics and steering paused on the way.
/// </summary>
[ContentType]
public sealed class FollowerPortalUser : PortalUser
{
    public float jumpPower = 3f;
    public float jumpDuration = 1f;
    public float downDistanceInPortal = 1f;
    public float exitRandomMultiplier = 1f;

    public Follower? Follower { get; private set; }

    Vec3 _velocityBeforeJump;
    float _yPosBeforeJump;

    PhysicsBody? Body => Follower?.PhysicsBody;
    PhysicsShape? Shape => Follower?.PhysicsShape;
    Boid? Boid => Follower?.Boid;

    protected override void Awake() => Follower = GetComponent<Follower>();

    protected override void OnDestroy() => Tween.Kill(SceneObject);

    protected override void StartPortalSequence()
    {
        var portal = PortalInUse;
        if (!portal.Alive()) return;
        // Added by code before its follower, this component found none when it was created.
        if (!Follower.Alive()) Follower = GetComponent<Follower>();
        UsingPortal = true;
        var body = Body;
        _velocityBeforeJump = body.Alive() ? body.Velocity : Vec3.Zero;
        _yPosBeforeJump = SceneObject.Position.Y;
        if (body.Alive()) body.IsKinematic = true;
        if (Shape.Alive()) Shape.Enabled = false;
        var boid = Boid;
        if (boid.Alive()) boid.Enabled = false;
        Follower?.FollowerAnimations?.OnJump();
        if (boid.Alive()) boid.RemoveTarget(portal.Position);
        Hop(PortalTrips.InsidePoint(portal, downDistanceInPortal)).OnComplete(() => Translate(portal));
    }

    void Translate(Portal portal)
    {
        SceneObject.Position += portal.TravelVector;
        Follower?.FollowerAnimations?.OnJump();
        Vec3 exit = portal.target.Alive() ? portal.target.LeaverPosition : SceneObject.Position;
        // Behind the landing point along the run: world forward, or the road's way where it turns.
        Vec3 forward = Boid is { } boid && boid.Alive() && boid.BoidsBrain?.Road is { } road ? road.Locate(exit).Forward : new Vec3(0f, 0f, 1f);
        Vec3 scatter = Vector3Extensions.GetRandomVector3(-1f, 1f) - forward;
        Vec3 landing = exit + exitRandomMultiplier * scatter;
        landing.Y = _yPosBeforeJump;
        Hop(landing).OnComplete(() => EndPortalSequence(portal));
    }

    void EndPortalSequence(Portal portal)
    {
        Follower?.FollowerAnimations?.OnJumpEnded();
        var body = Body;
        if (body.Alive()) body.IsKinematic = false;
        if (Shape.Alive()) Shape.Enabled = true;
        if (body.Alive()) body.Velocity = _velocityBeforeJump;
        var boid = Boid;
        if (boid.Alive())
        {
            boid.RemoveTarget(portal.Position);
            boid.Enabled = true;
        }
        if (PortalTrips.LandsClear(PortalInUse, SceneObject.Position)) PortalInUse = null;
        UsingPortal = false;
    }

    Sequence Hop(Vec3 end) => Tween.Jump(SceneObject, end, jumpPower, 1, jumpDuration * 0.5f);
}
