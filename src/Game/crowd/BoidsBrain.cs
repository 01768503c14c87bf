using CharacterScripts;
using Engine;
using Vesk;
using Vesk.Roads;

namespace BoidScripts;

/// <summary>
/// The level's flock simulator. Keeps the crowd's boids, the leader's first, and every physics step
/// turns the steering behaviours into one bounded velocity change per enabled follower.
/// </summary>
[ContentType]
public sealed partial class BoidsBrain : VeskBehaviour
{
    public FollowLeaderBehaviour? followLeaderBehaviour;
    public AlignWithLeaderBehaviour? alignWithLeaderBehaviour;
    public AvoidCollisionBehaviour? avoidCollisionBehaviour;
    public BoidBehaviour?[] boidBehaviours = [];
    public bool simulate;
    public Boid? leader;

    public List<Boid> AllBoids { get; private set; } = new();

    /// <summary>Where the leader ran lately; the crowd steers along it.</summary>
    public LeaderTrail Trail { get; } = new();

    /// <summary>The level's road when it turns, which steering then follows instead of the world's axes; null on a straight road.</summary>
    public RoadPath? Road => _leaderMovement is { } m && m.Alive() ? m.CurvedRoad : null;

    /// <summary>The level's road when some stretch of it is narrower than the whole, which the crowd is then kept on; null otherwise.</summary>
    public RoadPath? LanedRoad => _leaderMovement is { } m && m.Alive() && m.Road.HasLanes ? m.Road : null;

    /// <summary>How far the leader runs in half the road's width each way, which the crowd's range is measured against.</summary>
    public float LeaderHalfWidth => _leaderMovement is { } m && m.Alive() ? m.totalRoadWidth * 0.5f : 5f;

    /// <summary>
    /// How far before a lane the crowd already keeps to it: enough for runners spread across the
    /// road to come over to the leader's lane before what stands at its start.
    /// </summary>
    public const float LaneLead = 6f;

    /// <summary>Where across the road the leader is, as of the last fixed step; 0 on a road without lanes.</summary>
    public float LeaderLateral { get; private set; }

    /// <summary>The level's road when it climbs or falls somewhere, whose surface the crowd then keeps to; null on level road.</summary>
    public RoadPath? RoadWithHeight => Road is { HasHeight: true } road ? road : null;

    /// <summary>Counts steering passes; a ground position kept for the current one is still good.</summary>
    internal int SteeringPass { get; private set; }

    /// <summary>True while a steering pass on a road with height runs (and nothing moves).</summary>
    internal bool InSteeringPass { get; private set; }

    CharacterMovement? _leaderMovement;

    /// <summary>What the crowd pushes at the level's end, once the push has begun; none before.</summary>
    public SceneObject? PushedObject { get; set; }

    protected override void OnLevelInitialized()
    {
        AllBoids.Clear();
        Trail.Clear();
        PushedObject = null;
        ReleaseScratch();
        if (!leader.Alive())
        {
            Log.Warning($"BoidsBrain on {Name}: no leader boid assigned.");
            return;
        }
        leader.IsLeader = true;
        _leaderMovement = leader.GetComponent<CharacterMovement>();
        AddBoid(leader);
    }

    protected override void FixedUpdate()
    {
        if (LanedRoad is { } laned && leader.Alive()) LeaderLateral = laned.Locate(leader.SceneObject.Position).Lateral;
        if (simulate) SimulateBoids(Time.FixedDeltaTime);
    }

    public void AddBoid(Boid boid)
    {
        if (AllBoids.Contains(boid)) return;
        AllBoids.Add(boid);
        boid.BoidsBrain = this;
        boid.Enabled = true;
    }

    public void RemoveBoid(Boid boid)
    {
        boid.BoidsBrain = null;
        boid.Enabled = false;
        AllBoids.Remove(boid);
    }

    public void AddBoids(Boid[] boids)
    {
        foreach (var boid in boids) AddBoid(boid);
    }

    /// <summary>Queues a way point on every follower.</summary>
    public void AddTarget(Vec3 target)
    {
        foreach (var boid in AllBoids)
            if (!boid.IsLeader) boid.AddTarget(target);
    }

    public void UpdateAllVelocity(Vec3 velocity)
    {
        foreach (var boid in AllBoids)
            if (!boid.IsLeader) boid.SetVelocity(velocity);
    }

    /// <summary>Makes a random member the leader; the old leader keeps its flag. An empty crowd has no one to pick.</summary>
    public void SelectLeaderRandomly()
    {
        if (AllBoids.Count == 0) return;
        leader = AllBoids.RandomElement();
        leader.IsLeader = true;
    }
}
