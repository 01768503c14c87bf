using System.Diagnostics;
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
public sealed class BoidsBrain : VeskBehaviour
{
    public FollowLeaderBehaviour? followLeaderBehaviour;
    public AlignWithLeaderBehaviour? alignWithLeaderBehaviour;
    public AvoidCollisionBehaviour? avoidCollisionBehaviour;
    public BoidBehaviour?[] boidBehaviours = [];
    public bool simulate;
    public Boid? leader;

    public List<Boid> AllBoids { get; private set; } = new();

    /// <summary>The level's road when it turns, which steering then follows instead of the world's axes; null on a straight road.</summary>
    public RoadPath? Road => _leaderMovement is { } m && m.Alive() ? m.CurvedRoad : null;

    CharacterMovement? _leaderMovement;

    /// <summary>What the crowd pushes at the level's end, once the push has begun; none before.</summary>
    public SceneObject? PushedObject { get; set; }

    /// <summary>Not content: a switch for tests and benchmarks; results are the same either way.</summary>
    internal NeighbourSearch NeighbourSearch { get; set; } = NeighbourSearch.Grid;

    readonly NeighbourGrid _grid = new();
    readonly List<int> _found = new();
    readonly List<Boid[]> _neighbourArrays = new();
    Boid[] _snapshot = [];
    Vec3[] _positions = [];

    protected override void OnLevelInitialized()
    {
        AllBoids.Clear();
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
        if (simulate) SimulateBoids(Time.FixedDeltaTime);
    }

    /// <summary>One steering pass; tests and benchmarks run it without the physics step.</summary>
    internal void SimulateBoids(float deltaTime)
    {
        long from = Stopwatch.GetTimestamp();
        _searchTicks = 0;
        // A follower destroyed without leaving is no longer part of the crowd.
        AllBoids.RemoveAll(static b => !b.Alive() || !b.IsAttached);

        int count = AllBoids.Count;
        if (_snapshot.Length != count) _snapshot = new Boid[count];
        if (_positions.Length < count) _positions = new Vec3[Math.Max(count, _positions.Length * 2)];
        AllBoids.CopyTo(_snapshot);

        float cellSize = 0f;
        for (int i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            _positions[i] = b.Position;
            if (b.IsLeader || !b.Enabled || b.Settings is not { } s) continue;
            float radius = MathF.Abs(s.perceptionRadius);
            if (float.IsFinite(radius) && radius > cellSize) cellSize = radius;
        }
        bool useGrid = NeighbourSearch == NeighbourSearch.Grid && cellSize > 0f;
        long buildFrom = Stopwatch.GetTimestamp();
        if (useGrid) _grid.Build(_positions, count, cellSize);
        _searchTicks += Stopwatch.GetTimestamp() - buildFrom;

        for (int i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.IsLeader || !b.Enabled || b.Settings is not { } s) continue;
            Vec3 sum = Steer(b, s, i, useGrid);
            if (sum.Length() > 1f) sum = sum.Normalized;
            b.AddVelocity(sum * deltaTime * s.acceleration);
        }
        LastTimings = new SteeringTimings(Stopwatch.GetElapsedTime(from).TotalMilliseconds, _searchTicks * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>What the last steering pass cost, for benchmarks.</summary>
    internal SteeringTimings LastTimings { get; private set; }

    long _searchTicks;

    Vec3 Steer(Boid b, BoidSettings s, int index, bool useGrid)
    {
        Vec3 sum = Vec3.Zero;
        var avoid = avoidCollisionBehaviour;
        if (avoid is not null && avoid.behaviourStrength * s.avoidCollisionWeight > 0f)
            sum = avoid.CalculateBehaviour(b, _snapshot);
        if (s.avoidCollisionOverride && b.WillCollide) return sum;

        var behaviours = boidBehaviours ?? [];
        if (behaviours.Length > 0)
        {
            var neighbours = FindNeighbours(index, s.perceptionRadius, useGrid);
            foreach (var behaviour in behaviours)
                if (behaviour is not null && behaviour.behaviourStrength > 0f) sum += behaviour.CalculateBehaviour(b, neighbours);
        }

        var lead = leader;
        if (!lead.Alive()) return sum;
        var follow = followLeaderBehaviour;
        if (follow is not null && follow.behaviourStrength * s.followLeaderWeight > 0f)
            sum += follow.CalculateFollowBehaviour(b, lead);
        var align = alignWithLeaderBehaviour;
        if (align is not null && align.behaviourStrength * s.alignWithLeaderWeight > 0f)
            sum += align.CalculateAlignSpeedWithLeader(b, lead);
        return sum;
    }

    Boid[] FindNeighbours(int index, float radius, bool useGrid)
    {
        long from = Stopwatch.GetTimestamp();
        _found.Clear();
        if (useGrid) _grid.Find(_positions[index], radius, _found);
        else NeighbourScan.Find(_positions.AsSpan(0, _snapshot.Length), _positions[index], radius, _found);

        // Behaviours keep nothing between calls, so one array per length serves every boid.
        int n = _found.Count;
        while (_neighbourArrays.Count <= n) _neighbourArrays.Add(new Boid[_neighbourArrays.Count]);
        var neighbours = _neighbourArrays[n];
        for (int k = 0; k < n; k++) neighbours[k] = _snapshot[_found[k]];
        _searchTicks += Stopwatch.GetTimestamp() - from;
        return neighbours;
    }

    void ReleaseScratch()
    {
        _neighbourArrays.Clear();
        _snapshot = [];
        Array.Clear(_positions);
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
