/*
 * Holds the leader's component links, tuning values and per-level flags, which the run logic in
 * the same class reads and changes. Awake fills the links once, while the flags and Followers
 * return to their starting values whenever a level is initialized. OnFollowerAdded and
 * OnFollowerDied pass the crowd's joins and deaths to Tally and fire the matching ChangeData.
 */
using BoidScripts;
using Engine;
using Engine.Physics;
using Vesk;
using Vesk.Helpers;

namespace CharacterScripts;

/// <summary>The leader runner the player steers; holds the leader's data and finds its companion components.</summary>
[ContentType]
public sealed partial class Character : VeskBehaviour
{
    [SerializeField] internal CollisionEventBroadcaster[] bodyCollisionBroadcasters = [];
    public float killFollowerTimer;
    public float loseAfterStuckTime;
    public ChangeData followerJoinChange = new();
    public ChangeData followerDiedChange = new();
    /// <summary>Played when the leader runs into an obstacle, the end roller included.</summary>
    public ChangeData obstacleHitChange = new();

    public IReadOnlyList<CollisionEventBroadcaster> BodyCollisionBroadcasters => bodyCollisionBroadcasters ?? [];

    public CharacterMovement? CharacterMovement { get; private set; }
    public CharacterPortalUser? CharacterPortalUser { get; private set; }
    public CharacterAnimations? CharacterAnimations { get; private set; }
    public Boid? Boid { get; set; }
    public PhysicsBody? PhysicsBody { get; private set; }
    public PhysicsShape? PhysicsShape { get; private set; }

    /// <summary>
    /// Null until the end sequence starts, then a snapshot of the crowd from which each spent
    /// runner is removed.
    /// </summary>
    public List<Follower>? Followers { get; set; }
    public Timer? EndSequenceTimer { get; set; }
    public Timer? LoseAfterStuckTimer { get; private set; }

    public bool LevelEndReached { get; set; }
    public bool EndSequenceStarted { get; private set; }
    /// <summary>
    /// Lost and Won are not both set in one level: Win and Lose return early once either is true.
    /// </summary>
    public bool Lost { get; private set; }
    public bool Won { get; private set; }

    /// <summary>
    /// The obstacle last touched and not yet left; a stuck check loses the level only if this is
    /// still the obstacle it was started for.
    /// </summary>
    Obstacle? _obstacleToCheck;

    public Character()
    {
        killFollowerTimer = 1f;
        loseAfterStuckTime = 2f;
    }

    protected override void Awake()
    {
        base.Awake();
        CharacterMovement = GetComponent<CharacterMovement>();
        CharacterPortalUser = GetComponent<CharacterPortalUser>();
        CharacterAnimations = GetComponent<CharacterAnimations>();
        Boid = GetComponent<Boid>();
        PhysicsBody = GetComponent<PhysicsBody>();
        PhysicsShape = GetComponent<PhysicsShape>();
    }

    /// <summary>The crowd's figures over the level being played.</summary>
    public CrowdTally Tally { get; } = new();

    /// <summary>
    /// Call this once the new agent is in the flock, because FollowerCount is read here and handed
    /// to Tally.
    /// </summary>
    public void OnFollowerAdded()
    {
        Tally.OnJoined(FollowerCount);
        followerJoinChange?.Change();
    }

    public void OnFollowerDied()
    {
        if (EndSequenceStarted) return;
        if (_spending) Tally.OnSpent(1);
        else Tally.OnLost();
        followerDiedChange?.Change();
    }
}
