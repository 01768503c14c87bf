using Engine;
using Engine.Animation;
using Engine.Physics;
using PortalScripts;
using Vesk.Roads;

namespace Game.Tests.game_flow;

/// <summary>
/// One level template of the catalogue with what the catalogue tests measure: its objects by kind and
/// the problems that would keep a player from winning it. Levels run along their road from the start
/// marker; everything is measured in the road's frame (x across the road, z along it), and the road
/// must be as wide as the leader's range.
/// </summary>
internal sealed class CatalogueLevel
{
    const float RunnerRadius = 0.35f;
    const float ZStep = 0.25f;

    public SceneObject Root { get; }
    public int Group { get; }
    public string Name => Root.Name;
    readonly float HalfRoad;

    public LevelData? Data { get; }
    public RoadPath Road { get; }
    public List<Obstacle> Obstacles { get; }
    public List<Obstacle> EndObstacles { get; }
    public List<Follower> Runners { get; }
    public List<Portal> Portals { get; }
    public List<Portal> Entrances { get; }
    public List<CoinMultiplier> Gates { get; }
    public List<RunnerGate> RunnerGates { get; }
    public List<Collectible> Coins { get; }
    public List<FinishLine> FinishLines { get; }
    public List<LevelEnd> LevelEnds { get; }

    CatalogueLevel(SceneObject root, int group, float roadWidth)
    {
        Root = root;
        Group = group;
        // Positions a few hundred metres out carry millimetres of float rounding, in the pieces as in the road frame.
        HalfRoad = roadWidth / 2f + 0.005f;
        var all = root.GetSubtree().SelectMany(o => o.Components).ToList();
        Data = root.GetComponent<LevelData>();
        Road = Data?.BuildRoad() ?? RoadPath.Line(Vec3.Zero, Vec3.UnitZ);
        var obstacles = all.OfType<Obstacle>().ToList();
        Obstacles = obstacles.Where(o => o.type != ObstacleType.EndObstacle).ToList();
        EndObstacles = obstacles.Where(o => o.type == ObstacleType.EndObstacle).ToList();
        Runners = all.OfType<Follower>().ToList();
        Portals = all.OfType<Portal>().ToList();
        Entrances = Portals.Where(p => p.portalType != PortalType.Exit).ToList();
        Gates = all.OfType<CoinMultiplier>().ToList();
        RunnerGates = all.OfType<RunnerGate>().ToList();
        FinishLines = all.OfType<FinishLine>().ToList();
        LevelEnds = all.OfType<LevelEnd>().ToList();
        var gems = LevelEnds.SelectMany(e => e.collectibles ?? []).ToHashSet();
        Coins = all.OfType<Collectible>().Where(c => !gems.Contains(c)).ToList();
    }

    /// <summary>The levels of the manager's groups, in catalogue order, for a leader that steers across <paramref name="roadWidth"/>.</summary>
    public static List<CatalogueLevel> All(LevelManager manager, float roadWidth) =>
        manager.levelGroups.SelectMany((g, i) => g.levels.Where(l => l is not null).Select(l => new CatalogueLevel(l!, i, roadWidth))).ToList();

    /// <summary>A world position in the road's frame: x across the road, y as it is, z along it.</summary>
    public Vec3 OnRoad(Vec3 p)
    {
        var at = Road.Locate(p with { Y = 0f });
        return new Vec3(at.Lateral, p.Y, at.Along);
    }

    Vec3 Start => OnRoad(Data?.startPoint?.Position ?? Vec3.Zero);
    Vec3 End => OnRoad(Data?.endPoint?.Position ?? Vec3.Zero);
    float FinishZ => FinishLines.Count > 0 ? FinishLines.Min(f => OnRoad(f.SceneObject.Position).Z) : End.Z;
    float LevelEndZ => LevelEnds.Count > 0 ? OnRoad(LevelEnds[0].SceneObject.Position).Z : End.Z;

    /// <summary>
    /// The ranges across the road the leader may run in at <paramref name="z"/> along it: the whole
    /// road, or where it narrows the lanes there (a bridge, the two sides of a barrier).
    /// </summary>
    public List<(float Min, float Max)> OpenAt(float z)
    {
        var lanes = Road.Lanes.Where(l => l.from <= z && z <= l.to).Select(l => (MathF.Max(l.min - 0.005f, -HalfRoad), MathF.Min(l.max + 0.005f, HalfRoad))).ToList();
        return lanes.Count > 0 ? lanes : [(-HalfRoad, HalfRoad)];
    }

    bool Open(Vec3 onRoad, float margin = 0f) => OpenAt(onRoad.Z).Any(r => r.Min - margin <= onRoad.X && onRoad.X <= r.Max + margin);

    /// <summary>True when the road narrows somewhere.</summary>
    public bool Narrows => Road.HasLanes;

    /// <summary>How many stretches the road runs as a single narrow lane (a bridge) on.</summary>
    public int Bridges => Road.Lanes.Count(l => !Road.Lanes.Any(o => o != l && o.from < l.to && o.to > l.from));

    /// <summary>Two-way pairs, each counted once.</summary>
    public int TwoWayPairs => Portals.Count(p => p.portalType == PortalType.TwoWay) / 2;

    /// <summary>
    /// A runner-gate pair whose side a leader holding the road's centre would take: nothing that
    /// never moves stands on the centre line just before the gates, or the centre is open beside them.
    /// </summary>
    public IEnumerable<string> GatePairProblems()
    {
        var blocks = ObstacleBounds(fixedOnly: true).Select(b => b.Grown(RunnerRadius)).ToList();
        foreach (var gate in RunnerGates.Where(g => g.partner is not null))
        {
            if (gate.partner!.SceneObject.Position.X < gate.SceneObject.Position.X && RunnerGates.Contains(gate.partner)) continue;
            var shapes = new[] { gate, gate.partner }.SelectMany(g => g.SceneObject.GetComponentsInChildren<PhysicsShape>()).Where(b => b.isTrigger).Select(BoundsOf).ToList();
            if (shapes.Count == 0) continue;
            float front = shapes.Min(b => b.Min.Z), back = shapes.Max(b => b.Max.Z);
            bool blocked = blocks.Any(b => b.Min.X <= 0f && 0f <= b.Max.X && b.Max.Z <= front + 0.01f && b.Min.Z >= front - 8f);
            bool centreOpen = Enumerable.Range(0, 5).Select(k => front + (back - front) * k / 4f).Any(z => Open(new Vec3(0f, 0f, z)));
            if (!blocked || centreOpen)
                yield return $"{Name}: runner gates {gate.SceneObject.Path} can be taken holding the road's centre ({(blocked ? "the centre is open beside them" : "nothing stands on the centre before them")})";
        }
    }

    /// <summary>True when the road turns somewhere.</summary>
    public bool Turns => !Road.IsStraight;

    public float Length => End.Z - Start.Z;

    public int PortalPairs => Portals.Count(p => p.portalType == PortalType.Enter) + Portals.Count(p => p.portalType == PortalType.TwoWay) / 2;

    public bool IsMoving(Obstacle o) => o.GetComponent<PhysicsBody>() is { isKinematic: true };

    public bool IsFast(Obstacle o) => PaceOf(o) > 1f;

    /// <summary>The fastest animation playing on the obstacle or on the objects that carry it.</summary>
    public float PaceOf(Obstacle o)
    {
        float pace = 1f;
        for (var s = o.SceneObject; s is not null && s != Root; s = s.Parent)
            foreach (var a in s.GetComponents<Animator>()) pace = MathF.Max(pace, a.speed);
        return pace;
    }

    bool Inside(SceneObject? o)
    {
        for (var s = o; s is not null; s = s.Parent)
            if (s == Root) return true;
        return false;
    }

    public IEnumerable<string> MarkerProblems()
    {
        if (Data is null)
        {
            yield return $"{Name}: no LevelData on the root";
            yield break;
        }
        if (!Inside(Data.startPoint) || !Inside(Data.endPoint)) yield return $"{Name}: LevelData markers are not set to objects of the level";
        if (Data.levelName != Name) yield return $"{Name}: levelName is '{Data.levelName}'";
        if (Data.startPoint is { } first && Vec3.Distance(first.Position, Vec3.Zero) > 0.01f) yield return $"{Name}: the start marker is at {first.Position}";
        if (MathF.Abs(End.X) > 0.01f || MathF.Abs(End.Z - Road.Length) > 0.05f || Length < 50f)
            yield return $"{Name}: the markers at {Start} and {End} (in the road's frame) do not make a track along the road of {Road.Length:0.0}";
        if (Data.startPoint is { } s && Vec3.Distance(s.Forward, Vec3.UnitZ) > 0.01f) yield return $"{Name}: the start marker faces {s.Forward}";
    }

    public IEnumerable<string> EndProblems()
    {
        if (FinishLines.Count != 1 || LevelEnds.Count != 1 || EndObstacles.Count != 1)
        {
            yield return $"{Name}: {FinishLines.Count} finish lines, {LevelEnds.Count} level ends, {EndObstacles.Count} end obstacles";
            yield break;
        }
        var roller = EndObstacles[0];
        var end = LevelEnds[0];
        if (!(roller.radius > 0f)) yield return $"{Name}: the end obstacle rolls with radius {roller.radius}";
        if (end.collectibles is not { Length: > 0 } gems || gems.Any(g => g is null || !Inside(g.SceneObject)))
            yield return $"{Name}: the level end lists no gems of its own";
        float rollerZ = OnRoad(roller.SceneObject.Position).Z, finishZ = FinishZ, endZ = LevelEndZ;
        if (!(Start.Z < rollerZ && rollerZ < finishZ && finishZ < endZ))
            yield return $"{Name}: start {Start.Z}, end obstacle {rollerZ}, finish line {finishZ}, level end {endZ} are out of order";
        if (MathF.Abs(End.Z - endZ) > 1f) yield return $"{Name}: the end marker at {End.Z} is not at the level end ({endZ})";
        foreach (var gate in Gates.Where(g => !(g.multiplier > 1f)))
            yield return $"{Name}: gate {gate.SceneObject.Path} multiplies by {gate.multiplier}";
    }

    /// <summary>True when the road climbs or falls somewhere.</summary>
    public bool Climbs => Road.HasHeight;

    /// <summary>
    /// The road is one unbroken surface under all the leader may run on, from behind the start to
    /// past the level end: the whole width, or where the road narrows, its lanes; its top at the
    /// road's height (on a ramp, within the box's own rise).
    /// </summary>
    public IEnumerable<string> RoadProblems()
    {
        var spans = Root.GetSubtree()
            .SelectMany(o => o.GetComponents<BoxShape>())
            .Where(b => !b.isTrigger && b.GetComponent<Obstacle>() is null && b.AttachedBody is null)
            .Select(BoundsOf)
            .Where(OnSurface)
            .ToList();
        float from = Start.Z - 2f, to = LevelEndZ + 8f;
        for (float z = from; z <= to; z += ZStep)
        {
            float min = OpenAt(z).Min(r => r.Min), max = OpenAt(z).Max(r => r.Max);
            if (!spans.Any(b => b.Min.Z <= z + 0.01f && z - 0.01f <= b.Max.Z && b.Min.X <= min && b.Max.X >= max))
            {
                yield return $"{Name}: the road from x = {min:0.00} to {max:0.00} ends or breaks at z = {z:0.00} before z = {to:0.00}";
                yield break;
            }
        }
    }

    bool OnSurface(Bounds b)
    {
        float a = Road.HeightAt(b.Min.Z), c = Road.HeightAt(b.Max.Z);
        return b.Max.Y > MathF.Min(a, c) - 0.1f && b.Max.Y < MathF.Max(a, c) + 0.05f;
    }

    /// <summary>Idle runners, coins, gates and portals stand on the road's surface, where the crowd running by meets them.</summary>
    public IEnumerable<string> SurfaceProblems()
    {
        var standing = Runners.Select(r => r.SceneObject)
            .Concat(Coins.Select(c => c.SceneObject))
            .Concat(Gates.Select(g => g.SceneObject))
            .Concat(Portals.Select(p => p.SceneObject));
        foreach (var o in standing)
        {
            float off = o.Position.Y - Road.HeightUnder(o.Position);
            if (MathF.Abs(off) > 0.02f) yield return $"{Name}: {o.Path} stands {off:0.00} off the road's surface";
        }
    }

    /// <summary>The shapes of the killing obstacles as the template places them; with <paramref name="fixedOnly"/> only those that never move.</summary>
    public List<Bounds> ObstacleBounds(bool fixedOnly = false) =>
        Obstacles.Where(o => !fixedOnly || !IsMoving(o)).SelectMany(o => o.GetComponents<PhysicsShape>()).Select(BoundsOf).ToList();

    /// <summary>
    /// Idle runners stand where the leader can touch them, clear of the ground the obstacles cover
    /// (<paramref name="blocks"/>), and some wait before the first obstacle.
    /// </summary>
    public IEnumerable<string> RunnerProblems(IReadOnlyList<Bounds> blocks)
    {
        foreach (var r in Runners)
        {
            var p = OnRoad(r.SceneObject.Position);
            if (!Open(p, 0.3f) || p.Z <= Start.Z || p.Z >= FinishZ)
                yield return $"{Name}: runner {r.SceneObject.Path} at {p} is off the track";
            else if (blocks.Any(b => b.Grown(0.5f).ContainsXZ(p)))
                yield return $"{Name}: runner {r.SceneObject.Path} at {p} stands in an obstacle";
        }
        float firstObstacle = blocks.Count > 0 ? blocks.Min(b => b.Min.Z) : float.PositiveInfinity;
        int early = Runners.Count(r => OnRoad(r.SceneObject.Position).Z < firstObstacle);
        if (early < 3) yield return $"{Name}: only {early} idle runners before the first obstacle at z = {firstObstacle:0.0}";
    }

    /// <summary>Every pair is whole, one colour per pair, and its exit lands runners ahead, clear of the obstacles' <paramref name="blocks"/>.</summary>
    public IEnumerable<string> PortalProblems(IReadOnlyList<Bounds> blocks)
    {
        foreach (var p in Entrances)
        {
            string path = p.SceneObject.Path;
            var exit = p.target;
            if (exit is null || !Inside(exit.SceneObject) || exit.target != p || exit.portalColor != p.portalColor)
            {
                yield return $"{Name}: portal {path} has no partner of its colour pointing back";
                continue;
            }
            var entrance = OnRoad(p.Position);
            if (!Open(entrance)) yield return $"{Name}: portal {path} stands out of the leader's reach";
            var landing = OnRoad(exit.LeaverPosition);
            // Followers land up to 1 sideways of the landing point and up to 2 behind it.
            if (!Open(landing) || landing.Z - 2f <= Start.Z || landing.Z >= FinishZ)
                yield return $"{Name}: portal {path} lands runners off the track at {landing}";
            else if (p.portalType == PortalType.Enter && landing.Z <= entrance.Z)
                yield return $"{Name}: portal {path} sends runners back to {landing}";
            else if (blocks.Any(b => b.Grown(1.5f).ContainsXZ(landing)))
                yield return $"{Name}: portal {path} lands runners in an obstacle at {landing}";
        }
        var colours = Entrances.Where(p => p.portalType == PortalType.Enter).GroupBy(p => p.portalColor).Where(g => g.Count() > 1);
        foreach (var c in colours) yield return $"{Name}: {c.Count()} portal pairs are {c.Key}";
    }

    /// <summary>
    /// At every step along the track the obstacles' <paramref name="blocks"/> leave a gap within the
    /// leader's reach that a runner fits through; <paramref name="when"/> says which blocks they are.
    /// </summary>
    public IEnumerable<string> PathProblems(IReadOnlyList<Bounds> blocks, string when)
    {
        var grown = blocks.Select(b => b.Grown(RunnerRadius)).ToList();
        float to = LevelEndZ;
        for (float z = Start.Z; z <= to; z += ZStep)
        {
            var across = grown.Where(b => b.Min.Z <= z && z <= b.Max.Z).Select(b => (b.Min.X, b.Max.X)).OrderBy(s => s.Item1).ToList();
            // Where the road narrows, some lane must leave the gap.
            float widest = 0f;
            foreach (var (lo, hi) in OpenAt(z))
            {
                float free = lo;
                foreach (var (min, max) in across)
                {
                    if (max <= lo || min >= hi) continue;
                    widest = MathF.Max(widest, MathF.Min(min, hi) - free);
                    free = MathF.Max(free, max);
                }
                widest = MathF.Max(widest, hi - free);
            }
            if (widest < 0.5f)
            {
                yield return $"{Name}: the obstacles {when} close the road at z = {z:0.00}";
                yield break;
            }
        }
    }

    /// <summary>The box around a shape as placed in the template, in the road's frame.</summary>
    public Bounds BoundsOf(PhysicsShape shape) => Bounds.Of(shape, OnRoad);

    /// <summary>A box around a shape as placed in the template, in the space <c>to</c> maps world positions into.</summary>
    internal readonly record struct Bounds(Vec3 Min, Vec3 Max)
    {
        public static Bounds Of(PhysicsShape shape, Func<Vec3, Vec3> to)
        {
            var o = shape.SceneObject;
            if (shape is BoxShape box)
            {
                var corners = new List<Vec3>();
                foreach (float x in (float[])[-0.5f, 0.5f])
                    foreach (float y in (float[])[-0.5f, 0.5f])
                        foreach (float z in (float[])[-0.5f, 0.5f])
                            corners.Add(to(o.TransformPoint(box.center + box.size * new Vec3(x, y, z))));
                return new Bounds(corners.Aggregate(Vec3.Min), corners.Aggregate(Vec3.Max));
            }
            var s = Vec3.Abs(o.LossyScale);
            float r = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * shape switch
            {
                SphereShape sphere => sphere.radius,
                CapsuleShape capsule => MathF.Max(capsule.radius, capsule.height * 0.5f),
                _ => 0f,
            };
            var c = to(o.TransformPoint(shape.center));
            return new Bounds(c - new Vec3(r), c + new Vec3(r));
        }

        public Bounds Union(Bounds other) => new(Vec3.Min(Min, other.Min), Vec3.Max(Max, other.Max));

        public Bounds Grown(float by) => new(Min - new Vec3(by, 0f, by), Max + new Vec3(by, 0f, by));

        public bool ContainsXZ(Vec3 p) => Min.X <= p.X && p.X <= Max.X && Min.Z <= p.Z && p.Z <= Max.Z;
    }
}
