/*
 * Builds a crowd from the shipped settings and brain template, and measures how it runs behind a
 * scripted leader. The constructor hooks DriveLeader to the host's BeforeFrame event, so the
 * leader is steered whether a test calls Run or steps the host itself. Tests set TargetX and
 * FingerDown between steps, and these decide the leader's next velocity. Run steps the host,
 * samples the enabled members after each step and writes the results into a Figures object the
 * caller owns.
 */
using BoidScripts;
using Engine;
using Engine.Content;
using Engine.Physics;
using Vesk;

namespace Game.Tests.crowd;

/// <summary>
/// A crowd from the game's flocking content behind a leader driven the way the leader's movement
/// drives it (ramped speed, steering to a lateral target), with figures of how the crowd ran.
/// </summary>
sealed class CrowdRun
{
    public const float RoadHalfWidth = 5f;
    const float LeaderSpeed = 5f;
    const float LeaderRamp = 5f;
    const float LateralBound = 5f;

    public static readonly string[] SettingsFiles =
    [
        "assets/boids/default.json",
        "assets/boids/avoiding-collision.json",
        "assets/boids/moving-to-target.json",
        "assets/boids/avoiding-restrictions.json",
        "assets/boids/pushing.json",
        "assets/boids/has-won.json",
    ];

    /// <summary>Figures gathered while the leader ran.</summary>
    public sealed class Figures
    {
        public float MaxAbsX;
        public float MaxSpread;
        public float MeanSpread;
        public float MeanLag;
        public float MaxAheadFraction;
        public float MeanTurnPerStep;
        public float P99TurnPerStep;
        public float MeanSpeedRatio;
        /// <summary>
        /// Starts at infinity so that the first measured pair replaces it; it stays infinite while
        /// fewer than two members are enabled.
        /// </summary>
        public float MinPairDistance = float.PositiveInfinity;
        public float MeanCloseTooPairs;
        public float MeanSpeed;
        /// <summary>Members that touched an obstacle (in the game each of them would die).</summary>
        public HashSet<Boid> Touched { get; } = new();
        public override string ToString() =>
            $"|x| max {MaxAbsX:F2}, spread mean {MeanSpread:F2} max {MaxSpread:F2}, lag {MeanLag:F2}, ahead max {MaxAheadFraction:P0}, " +
            $"turn/step mean {MeanTurnPerStep:F2} p99 {P99TurnPerStep:F2} deg, speed ratio {MeanSpeedRatio:F2}, " +
            $"closest pair {MinPairDistance:F2}, pairs < 0.45: {MeanCloseTooPairs:F1}, touched obstacles {Touched.Count}, mean speed at the end {MeanSpeed:F2}";
    }

    readonly GameHost _game;
    public BoidsBrain Brain { get; }
    public Boid Leader { get; }
    public List<Boid> Members { get; } = new();
    readonly List<SceneObject> _obstacles = new();
    float _speed;
    public float TargetX { get; set; }
    public bool FingerDown { get; set; }

    public CrowdRun(GameHost game, int members, int seed = 3)
    {
        _game = game;
        // Matches the 0.02 second frame that Run sets, so physics and frames advance by the same
        // amount.
        game.Host.Runtime.FixedDeltaTime = 0.02f;
        var library = new ContentLibrary(ContentRoot.Locate());
        var settings = SettingsFiles.Select(library.LoadAsset<BoidSettings>).ToArray();
        var brainObject = SceneObject.Instantiate(library.LoadTemplate("templates/crowd/boids-brain.json"));
        Brain = brainObject.GetComponent<BoidsBrain>()!;

        Leader = Runner("leader", new Vec3(0, 0, 0), GameLayers.Player, settings);
        Brain.leader = Leader;
        VeskBehaviour.TriggerLevelInitialized();

        // A fixed seed gives the same starting crowd on each run: x from -2 up to 2, and z from -1
        // back to -6, all behind the leader at the origin.
        var random = new Random(seed);
        for (int i = 0; i < members; i++)
        {
            var at = new Vec3((random.NextSingle() - 0.5f) * 4f, 0, -1f - random.NextSingle() * 5f);
            var boid = Runner($"member {i}", at, GameLayers.Follower, settings);
            Members.Add(boid);
            Brain.AddBoid(boid);
        }
        game.Host.BeforeFrame += _ => DriveLeader();
    }

    /// <summary>
    /// Leader and members are built alike and handed the same settings array; only name, place and
    /// layer differ.
    /// </summary>
    static Boid Runner(string name, Vec3 at, int layer, BoidSettings[] settings)
    {
        var o = new SceneObject(name) { Position = at, Layer = layer };
        var body = o.AddComponent<PhysicsBody>();
        body.useGravity = false;
        body.freezeRotation = RotationLocks.All;
        // The centre at half the height puts the capsule's foot at the object's origin. The radius
        // of 0.25 is also the margin in Run's obstacle test, so change the two together.
        var capsule = new CapsuleShape { radius = 0.25f, height = 1.8f, center = new Vec3(0, 0.9f, 0), isTrigger = true };
        o.AddComponent(capsule);
        var boid = o.AddComponent<Boid>();
        boid.settings = settings;
        return boid;
    }

    public void Obstacle(Vec3 centre, Vec3 size)
    {
        var o = new SceneObject("obstacle") { Position = centre, Layer = GameLayers.Obstacle };
        o.AddComponent<BoxShape>().size = size;
        _obstacles.Add(o);
    }

    // The leader's own movement: speed ramps to its target, sideways pull towards the chosen offset.
    void DriveLeader()
    {
        float dt = _game.Host.FrameTime;
        float target = FingerDown ? LeaderSpeed : 0f;
        // The speed changes by at most 5 * 0.02 = 0.1 per step, so reaching 5 from rest takes 50
        // steps, or one second.
        _speed = MathUtil.MoveTowards(_speed, target, LeaderRamp * dt);
        float lateral = Math.Clamp(TargetX - Leader.Position.X, -LateralBound, LateralBound);
        // The forward part is capped at 1 before the scaling by _speed, so full speed gives 5
        // forwards, while a speed of 0.5 gives only 0.25. Sideways the pull is the remaining
        // offset times the speed: 1 unit off at full speed gives 5, and it fades as the leader
        // nears TargetX.
        var direction = new Vec3(lateral, 0, MathF.Min(_speed, 1f));
        Leader.Velocity = direction * _speed;
        Leader.IsStopped = !FingerDown;
        // At rest the direction can be the zero vector, which has no heading, so below a speed of
        // 0.1 the leader faces straight up the road.
        Leader.SceneObject.Rotation = Quat.LookRotation(_speed > 0.1f ? direction : Vec3.UnitZ, Vec3.UnitY);
    }

    /// <summary>Runs for a while and adds what it saw to <paramref name="figures"/>.</summary>
    public void Run(float seconds, Figures figures, bool measureLag = true)
    {
        int steps = (int)MathF.Round(seconds / 0.02f);
        _game.Host.FrameTime = 0.02f;
        // Kept by index into Members, not into the enabled ones, so a member's headings stay
        // paired when others drop out.
        var previous = Members.Select(m => m.SceneObject.Forward).ToArray();
        var turns = new List<float>();
        float spreadSum = 0, lagSum = 0, ratioSum = 0, closeSum = 0;
        int ratioCount = 0;
        for (int step = 0; step < steps; step++)
        {
            _game.Host.Step();
            var live = Members.Where(m => m.Enabled).ToList();
            // Average throws on an empty list and the centre would be divided by zero, so a step
            // with nobody enabled is not sampled.
            if (live.Count == 0) continue;
            Vec3 centre = Vec3.Zero;
            foreach (var m in live) centre += m.Position;
            centre /= live.Count;
            // Root mean square distance from the centre: members 1 and 3 units out give sqrt((1 +
            // 9) / 2), about 2.24.
            float spread = MathF.Sqrt(live.Average(m => Vec3.DistanceSquared(m.Position, centre)));
            spreadSum += spread;
            figures.MaxSpread = MathF.Max(figures.MaxSpread, spread);
            lagSum += Leader.Position.Z - centre.Z;
            // A member counts as ahead only when more than half a unit past the leader, so running
            // level with it is not held against the crowd.
            float ahead = live.Count(m => m.Position.Z > Leader.Position.Z + 0.5f) / (float)live.Count;
            if (measureLag) figures.MaxAheadFraction = MathF.Max(figures.MaxAheadFraction, ahead);
            // The ratio is taken only near full speed, because dividing by a small leader speed
            // during the ramp would swamp the mean.
            if (Leader.Speed > 4f)
            {
                ratioSum += live.Average(m => m.Speed) / Leader.Speed;
                ratioCount++;
            }
            int close = 0;
            for (int i = 0; i < live.Count; i++)
            {
                figures.MaxAbsX = MathF.Max(figures.MaxAbsX, MathF.Abs(live[i].Position.X));
                // Starting at i + 1 visits each pair once and never measures a member against
                // itself.
                for (int j = i + 1; j < live.Count; j++)
                {
                    float d = Vec3.Distance(live[i].Position, live[j].Position);
                    figures.MinPairDistance = MathF.Min(figures.MinPairDistance, d);
                    if (d < 0.45f) close++;
                }
                foreach (var o in _obstacles)
                {
                    var box = o.GetComponent<BoxShape>()!;
                    var local = Vec3.Abs(live[i].Position - o.Position) - box.size / 2f;
                    // The box is grown by the runner's radius and height is ignored. For a box 2
                    // wide at x -1.5, a member at x -0.3 gives 1.2 - 1 = 0.2, which counts as
                    // touching if z is within reach too.
                    if (local.X < 0.25f && local.Z < 0.25f) figures.Touched.Add(live[i]);
                }
            }
            closeSum += close;
            for (int i = 0; i < Members.Count; i++)
            {
                var forward = Members[i].SceneObject.Forward;
                // Headings of near-motionless members are left out of the turn figures, yet the
                // previous heading is still updated so that a later turn spans one step only.
                if (Members[i].Enabled && Members[i].Speed > 0.05f) turns.Add(Vec3.Angle(previous[i], forward));
                previous[i] = forward;
            }
        }
        // The means describe the latest call alone, while the maxima, the closest pair and Touched
        // carry over when the same Figures is passed again. The division needs a run of at least
        // one step.
        figures.MeanSpread = spreadSum / steps;
        figures.MeanLag = lagSum / steps;
        figures.MeanCloseTooPairs = closeSum / steps;
        figures.MeanSpeed = Members.Where(m => m.Enabled).Select(m => m.Speed).DefaultIfEmpty(0f).Average();
        figures.MeanSpeedRatio = ratioCount > 0 ? ratioSum / ratioCount : 0f;
        if (turns.Count > 0)
        {
            turns.Sort();
            figures.MeanTurnPerStep = turns.Average();
            // The index stays below Count because of the 0.99: with 1000 sorted turns it reads
            // element 990.
            figures.P99TurnPerStep = turns[(int)(turns.Count * 0.99f)];
        }
    }
}
