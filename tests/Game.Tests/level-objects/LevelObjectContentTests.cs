/*
 * Loads the level-object content from disk and checks that its wiring matches what the game code
 * relies on. A first test sweeps the asset and template folders and brings each template to life;
 * the others look closely at portals, gates, obstacles, the level end and the finish line.
 * Templates go through Live, which loads and instantiates them into the current GameHost, whose
 * log then shows any warning raised on the way.
 */
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using PortalScripts;

namespace Game.Tests.level_objects;

public class LevelObjectContentTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static readonly string Root = ContentRoot.Locate();
    readonly ContentLibrary _library = new(Root);

    /// <summary>
    /// Yields paths relative to the content root with forward slashes, the form the library is
    /// asked for, on Windows too. Ordinal sorting makes the order independent of the file system
    /// and culture.
    /// </summary>
    static IEnumerable<string> Files(string folder) =>
        Directory.GetFiles(Path.Combine(Root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// The lower-case enum names are also part of the template file names, so a new PortalColor
    /// needs both a portal-pair and a portal-two-way template or its case fails.
    /// </summary>
    public static TheoryData<string> Colours => new(Enum.GetNames<PortalColor>().Select(c => c.ToLowerInvariant()));

    SceneObject Live(string template) => SceneObject.Instantiate(_library.LoadTemplate(template));

    [Fact]
    public void Every_level_object_asset_and_template_loads_and_comes_to_life_quietly()
    {
        var assets = Files("assets/level-objects").ToList();
        Assert.NotEmpty(assets);
        // Loading is itself the check for most assets, since a file that cannot be read throws;
        // animator controllers must also validate without findings.
        foreach (var file in assets)
            if (_library.LoadAsset(file) is AnimatorController controller)
                Assert.Empty(controller.Validate());

        var templates = Files("templates/level-objects").ToList();
        // The lower bound keeps the sweep from passing on a nearly empty folder, and a failure
        // lists the templates found.
        Assert.True(templates.Count >= 30, string.Join(", ", templates));
        foreach (var file in templates)
        {
            var copy = Live(file);
            Assert.NotEmpty(copy.GetComponentsInChildren<Component>(includeInactive: true));
        }
        // Stepping gives the new objects time to run their start and update code, so warnings from
        // there reach the log too.
        _game.Step(30);
        Assert.DoesNotContain(_game.Log, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void Portal_pairs_of_every_colour_are_wired_to_each_other(string colour)
    {
        var oneWay = Live($"templates/level-objects/portals/portal-pair-{colour}.json").GetComponentsInChildren<Portal>();
        var twoWay = Live($"templates/level-objects/portals/portal-two-way-{colour}.json").GetComponentsInChildren<Portal>();
        // The types are compared by position, so the enter portal has to come before the exit in a
        // one-way template.
        foreach (var (pair, types) in new[] { (oneWay, new[] { PortalType.Enter, PortalType.Exit }), (twoWay, new[] { PortalType.TwoWay, PortalType.TwoWay }) })
        {
            Assert.Equal(2, pair.Count);
            // The targets must cross over; a portal aimed at itself or at a third one fails here.
            Assert.Same(pair[1], pair[0].target);
            Assert.Same(pair[0], pair[1].target);
            Assert.Equal(types, pair.Select(p => p.portalType));
            foreach (var p in pair)
            {
                Assert.Equal(colour, p.portalColor.ToString().ToLowerInvariant());
                // Portals start inactive in the content; activation belongs to play.
                Assert.False(p.isActive);
                Assert.Same(p.SceneObject, p.persistantParticle!.SceneObject.Parent);
                Assert.Same(p.SceneObject, p.leaverTarget!.Parent);
                Assert.True(p.GetComponent<BoxShape>()!.isTrigger);
                Assert.True(p.GetComponentInChildren<MeshRenderer>()!.material!.emissionStrength > 0f);
                // Either portal lights both.
                Assert.Equal(2, p.onActivatedChange.objectsToEnable.Length);
                Assert.Single(p.onActivatedChange.soundsToPlay);
                Assert.Single(p.portalEnterChange.soundsToPlay);
                Assert.Single(p.portalExitChange.soundsToPlay);
            }
            // The landing point lies beyond the exit, outside its volume.
            Assert.True(pair[1].LeaverPosition.Z - pair[1].Position.Z > 1.2f);
        }
        // The handler sits on the pair's common parent.
        var handler = oneWay[0].SceneObject.Parent!.GetComponent<PortalHandler>()!;
        // The distance along z must agree with the portal types: one-way pairs lie at least the
        // handler's threshold apart, two-way pairs closer than that.
        Assert.True(Math.Abs(oneWay[1].Position.Z - oneWay[0].Position.Z) >= handler.twoWayPortalThreshold);
        Assert.True(Math.Abs(twoWay[1].Position.Z - twoWay[0].Position.Z) < handler.twoWayPortalThreshold);
    }

    [Fact]
    public void Gates_show_their_factor_obstacles_hold_their_shapes_and_the_roller_can_roll()
    {
        // The factor appears twice in a gate, as the multiplier that is applied and as the text
        // players read, and the two must not drift apart.
        foreach (int factor in new[] { 2, 3, 4, 5 })
        {
            var gate = Live($"templates/level-objects/gates/gate-x{factor}.json");
            Assert.Equal(factor, gate.GetComponent<CoinMultiplier>()!.multiplier);
            Assert.Equal($"x{factor}", gate.GetComponentInChildren<WorldLabel>()!.text);
        }

        foreach (var (file, type) in new[] { ("block", ObstacleType.Kill), ("wall", ObstacleType.Kill), ("slider", ObstacleType.Kill),
                     ("spinner", ObstacleType.Kill), ("spikes", ObstacleType.TimedKill), ("end-roller", ObstacleType.EndObstacle) })
        {
            var obstacles = Live($"templates/level-objects/obstacles/{file}.json").GetComponentsInChildren<Obstacle>();
            // A template may hold several obstacles. One of the expected type is enough, but the
            // rules below apply to each of them.
            Assert.Contains(obstacles, o => o.type == type);
            foreach (var o in obstacles)
            {
                // Runners find the obstacle on the object of the shape they touch.
                Assert.NotNull(o.GetComponent<PhysicsShape>());
                // Obstacle shapes are solid; a trigger would let runners pass through.
                Assert.All(o.GetComponents<PhysicsShape>(), s => Assert.False(s.isTrigger));
                Assert.Equal(GameLayersObstacle, o.SceneObject.Layer);
            }
        }

        var roller = Live("templates/level-objects/obstacles/end-roller.json").GetComponentInChildren<Obstacle>()!;
        Assert.True(roller.radius > 0f);
        // Centre height equals radius, so the roller rests on the ground at y 0.
        Assert.Equal(roller.radius, roller.SceneObject.Position.Y, 4);
        var start = roller.SceneObject.Position;
        // The roll angle is distance / radius, here pi radians. That half turn leaves the up axis
        // pointing down, while the height stays the same because the push runs along z.
        roller.PushObstacle(roller.radius * MathF.PI, Vec3.UnitZ);
        Assert.Equal(start.Y, roller.SceneObject.Position.Y, 4);
        Assert.True(Vec3.Distance(roller.SceneObject.Up, -Vec3.UnitY) < 1e-3f);
        Assert.DoesNotContain(_game.Log, e => e.Level >= LogLevel.Warning);
    }

    static int GameLayersObstacle => Vesk.GameLayers.Obstacle;

    [Fact]
    public void The_level_end_lists_its_gems_and_opens_with_its_disabled_animator()
    {
        var end = Live("templates/level-objects/level-end.json").GetComponent<LevelEnd>()!;
        Assert.Equal(5, end.collectibles.Length);
        // The slash makes the prefix match only objects beneath the level end, not a neighbour
        // whose name merely begins the same way.
        Assert.All(end.collectibles, g => Assert.StartsWith(end.SceneObject.Path + "/", g.SceneObject.Path));
        // A gem listed twice would still give a length of five, so distinct entries are counted
        // separately.
        Assert.Equal(5, end.collectibles.Distinct().Count());
        Assert.False(end.animator!.Enabled);
        // The animator is off in the content, and enabling it is what plays the opening.
        end.animator.Enabled = true;
        // The timing checks in LevelEndTests build on this length, so changing the clip means
        // changing them too.
        Assert.Equal(1.4f, end.animator.GetCurrentAnimatorStateInfo(0).length, 3);
        var lid = end.SceneObject.Find("Chest")!.Find("Lid")!;
        // Slightly longer than the 1.4 s clip, so the lid has reached its end pose.
        _game.StepSeconds(1.5f);
        // A forward y below -0.5 means the lid's forward axis points more than 30 degrees below
        // the horizontal.
        Assert.True(lid.Forward.Y < -0.5f, $"lid forward {lid.Forward}");

        var finish = Live("templates/level-objects/finish-line.json");
        Assert.NotNull(finish.GetComponent<FinishLine>());
        Assert.Equal(MaterialPattern.Checker, finish.GetComponentInChildren<MeshRenderer>()!.material!.pattern);
    }
}
