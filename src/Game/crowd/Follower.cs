using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using System.Collections;
using Vesk.Scripts.Helpers;

/// <summary>
/// One crowd member: stands idle until the leader or a member touches it, then follows the leader's
/// flock until it dies, is sacrificed at the end, or celebrates the win.
/// </summary>
[ContentType]
public sealed class Follower : Component
{
    public LayerMask layersToDisable;
    public ChangeData startFollowChange = new();
    public ChangeData dieChange = new();
    public MeshRenderer? meshRenderer;
    public Material? followMaterial;
    public Collector? collector;
    /// <summary>Seconds the fall plays before <see cref="dieChange"/> hides the model in its burst.</summary>
    public float fallSeconds = 0.45f;

    public bool Died { get; private set; }
    public Character? Character { get; private set; }
    public Boid? Boid { get; private set; }
    public FollowerAnimations? FollowerAnimations { get; private set; }
    public FollowerPortalUser? FollowerPortalUser { get; private set; }
    public PhysicsBody? PhysicsBody { get; private set; }
    public PhysicsShape? PhysicsShape { get; private set; }
    public bool Following { get; private set; }

    protected override void Awake()
    {
        Boid = GetComponent<Boid>();
        FollowerAnimations = GetComponent<FollowerAnimations>();
        FollowerPortalUser = GetComponent<FollowerPortalUser>();
        PhysicsBody = GetComponent<PhysicsBody>();
        PhysicsShape = GetComponent<PhysicsShape>();
    }

    public void StartFollow(BoidsBrain boidBrain, Character character)
    {
        if (Following) return;
        Following = true;
        if (Boid.Alive()) Boid.Enabled = true;
        Character = character;
        if (Boid.Alive()) boidBrain.AddBoid(Boid);
        character.OnFollowerAdded();
        startFollowChange?.Change();
        if (collector.Alive()) collector.CanCollect = true;
        if (meshRenderer.Alive()) meshRenderer.SharedMaterial = followMaterial;
        Vesk.Shop.LookShop.Instance?.DressFollower(this);
        // Two members meeting is nothing to either of them (each already follows), so the physics never pairs them.
        if (PhysicsShape.Alive()) PhysicsShape.TriggerGroup = boidBrain.InstanceId;
    }

    public void StopFollowing()
    {
        Following = true;
        if (collector.Alive()) collector.CanCollect = false;
        if (PhysicsShape.Alive()) PhysicsShape.TriggerGroup = 0;
        if (!Boid.Alive()) return;
        Boid.Enabled = false;
        Boid.RemoveFromSimulation();
    }

    public void OnEndSequenceStarted()
    {
        if (PhysicsShape.Alive()) PhysicsShape.IsTrigger = false;
        FollowerAnimations?.OnPushStarted();
    }

    public void Die()
    {
        if (Died) return;
        Died = true;
        if (Character.Alive()) Character.OnFollowerDied();
        StopFollowing();
        if (PhysicsShape.Alive()) PhysicsShape.Enabled = false;
        if (PhysicsBody.Alive())
        {
            // A kinematic body keeps its velocity: the fallen runner must stay where it fell.
            PhysicsBody.IsKinematic = true;
            PhysicsBody.Velocity = Vec3.Zero;
        }
        if (Boid.Alive()) Boid.RemoveFromSimulation();
        FollowerAnimations?.OnDie();
        if (fallSeconds > 0f && IsActiveAndEnabled) StartRoutine(BurstAfterFall());
        else dieChange?.Change();
    }

    IEnumerator BurstAfterFall()
    {
        yield return BetterWaitForSeconds.Wait(fallSeconds);
        dieChange?.Change();
    }

    public void OnWin()
    {
        FollowerAnimations?.OnWin();
        if (Boid.Alive()) Boid.HasWon = true;
    }

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        var target = other.SceneObject;
        Recruit(target);
        var obstacle = KillingObstacle(target);
        if (obstacle is null) return;
        Die();
        obstacle.OnContact();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var target = collision.SceneObject;
        var obstacle = KillingObstacle(target);
        if (obstacle is not null)
        {
            Die();
            obstacle.OnContact();
        }
        Recruit(target);
    }

    // A member that has left the flock (dead) has no brain to hand on, so it recruits nobody.
    void Recruit(SceneObject other)
    {
        if (!Following || !Character.Alive() || !Boid.Alive() || !Boid.BoidsBrain.Alive()) return;
        var follower = other.GetComponent<Follower>();
        if (follower is null || follower.Following) return;
        follower.StartFollow(Boid.BoidsBrain, Character);
    }

    static Obstacle? KillingObstacle(SceneObject other)
    {
        var obstacle = other.GetComponent<Obstacle>();
        return obstacle is not null && obstacle.isActive && obstacle.type != ObstacleType.EndObstacle ? obstacle : null;
    }
}
