/*
 * Checks the number shown over the crowd: when it is drawn, what it says, how large it is and
 * where it stands. The shorter tests start a run by tapping the menu's button, change the crowd or
 * the outcome directly, then step the game so that the counter can take the change up before its
 * label is read. The end push test lets the autoplayer reach that moment instead, and compares
 * screen positions of badge, crowd and roller inside a Draw handler.
 */
using BoidScripts;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Vesk.Autoplay;
using Vesk.UI;

namespace Game.Tests.Crowd;

/// <summary>The count over the crowd in the game scene, from the menu through a run to its end.</summary>
public class CrowdCounterTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up afresh on each use, under whichever character the manager holds at that time, so
    /// it can be read only after the scene has loaded.
    /// </summary>
    static CrowdCounter Counter => GameScene.Manager.Character!.SceneObject.GetComponentInChildren<CrowdCounter>()!;

    void Start()
    {
        _scene.Load();
        _scene.Wait(1.2f);
        _scene.Tap(_scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
    }

    [Fact]
    public void Hidden_in_the_menu_then_counts_the_leader_and_each_recruit_over_the_crowds_front()
    {
        _scene.Load();
        _scene.Wait(1.2f);
        var label = Counter.label!;
        Assert.False(label.IsDrawn);

        _scene.Tap(_scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
        Assert.True(label.IsDrawn);
        Assert.Equal("1", label.text);

        var leader = GameScene.Manager.Character!;
        var brain = leader.Boid!.BoidsBrain!;
        var template = ContentLibrary.Open().LoadTemplate("templates/runners/idle-runner.json");
        for (int i = 0; i < 4; i++)
        {
            var runner = SceneObject.Instantiate(template);
            // Places the four runners on alternate sides, each one further back: -1.5 across and 1
            // behind, then 1.5 across and 2 behind, and so on.
            runner.Position = leader.SceneObject.Position + new Vec3(i % 2 == 0 ? -1.5f : 1.5f, 0f, -1f - i);
            // Joins the runner to the crowd directly, so the count does not depend on the leader
            // touching it.
            runner.GetComponent<Follower>()!.StartFollow(brain, leader);
        }
        _scene.Game.Step();
        Assert.Equal("5", label.text);

        _scene.Wait(0.5f);
        var middle = brain.AllBoids.Aggregate(Vec3.Zero, (sum, b) => sum + b.Position) / brain.AllBoids.Count;
        float front = brain.AllBoids.Max(b => b.Position.Z);
        var at = label.WorldPosition;
        Assert.InRange(at.Y - middle.Y, Counter.height - 0.3f, Counter.height + 0.3f);
        // Across the road the label is held to the crowd's mean, along it to the foremost runner;
        // the two errors together may come to 1.
        Assert.InRange(MathF.Abs(at.X - middle.X) + MathF.Abs(at.Z - front), 0f, 1f);
    }

    [Fact]
    public void The_badge_swells_as_the_crowd_grows_and_settles_larger_for_a_larger_crowd()
    {
        Start();
        var label = Counter.label!;
        _scene.Game.Step();
        float alone = label.size;
        var leader = GameScene.Manager.Character!;
        var template = ContentLibrary.Open().LoadTemplate("templates/runners/idle-runner.json");
        // With the leader, 99 runners make 100, a whole number of decades for the size check at
        // the end.
        leader.AddRunners(template, 99, leader.SceneObject.Position - new Vec3(0f, 0f, 2f), 2f, GameScene.Manager.ActiveLevelObject);
        _scene.Game.Step();
        Assert.Equal("100", label.text);
        // Read one step after the crowd grew, while the swelling is still on; a second later it
        // must have gone.
        float swollen = label.size;
        _scene.Wait(1f);
        float settled = label.size;
        Assert.True(swollen > settled && settled > alone, $"alone {alone}, swollen {swollen}, settled {settled}");
        // The settled size grows by growthPerDecade for each tenfold of the crowd. A crowd of 100
        // is two decades above one, hence the factor 1 + 2 x growthPerDecade.
        Assert.Equal(alone * (1f + 2f * Counter.growthPerDecade), settled, 3);
    }

    [Fact]
    public void Hidden_once_the_level_is_over()
    {
        Start();
        Assert.True(Counter.label!.IsDrawn);
        GameScene.Manager.Character!.Lose();
        _scene.Game.Step();
        Assert.False(Counter.label!.IsDrawn);
        Assert.False(Counter.Showing);
    }

    // The push camera looks down over the crowd at the roller: a badge high over the crowd sits on the roller's picture.
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void In_the_end_push_the_badge_sits_over_the_crowd_clear_of_the_roller(int level)
    {
        SettingsStore.SetInt("Level", level);
        _scene.Load();
        // The finale comes while the push is under way, followers remain and the level is not yet
        // won, so badge, crowd and roller are there together.
        PlayMoment.TryParse("finale", out var finale);
        var watch = new MomentWatch(finale!);
        bool looked = false;
        _scene.Game.Host.Draw += _ =>
        {
            if (looked || !watch.Due()) return;
            looked = true;
            var camera = GameScene.Manager.camera!;
            var label = Counter.label!;
            Assert.True(label.IsDrawn);
            // Inside this handler the name Screen means this projection, not the engine's Screen
            // class.
            Vec3 Screen(Vec3 world) => camera.WorldToScreenPoint(world);

            // The badge as drawn: letters the label's size high on a pill a third higher.
            var centre = Screen(label.WorldPosition);
            // Turns the label's world size into pixels at its depth. With a picture 960 high, a
            // field of view of 60 degrees and a depth of 10, one unit is 480 / 0.577 / 10, or
            // about 83 pixels.
            float pixels = label.size * camera.PixelHeight * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) / centre.Z;
            // Taken from the centre, the pill reaches 0.65 of the letter height each way: 26
            // pixels up and down for letters 40 high.
            float badgeTop = centre.Y + pixels * 0.65f, badgeBottom = centre.Y - pixels * 0.65f;

            var roller = GameScene.Manager.ActiveLevelObject!.GetComponentsInChildren<Obstacle>().Single(o => o.type == ObstacleType.EndObstacle);
            float rollerBottom = float.PositiveInfinity;
            // The drum's outline: its rim at both ends (a roller mesh is a unit drum along x), and the ribs' corners.
            foreach (var part in roller.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                // The outline points are in the part's own unit space, so its matrix brings in the
                // scale and turn of the part and its parents.
                var toWorld = part.SceneObject.LocalToWorld;
                // The drum's 64 angles go once round in steps of pi / 32 while the ends alternate,
                // so each rim gets 32 points. For other parts the three bits of i pick a cube
                // corner: 5 is binary 101, giving (0.5, -0.5, 0.5).
                var outline = part.mesh == MeshKind.Roller
                    ? Enumerable.Range(0, 64).Select(i => new Vec3(i % 2 == 0 ? -0.5f : 0.5f, 0.5f * MathF.Cos(i * MathF.PI / 32f), 0.5f * MathF.Sin(i * MathF.PI / 32f)))
                    : Enumerable.Range(0, 8).Select(i => new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                foreach (var point in outline) rollerBottom = MathF.Min(rollerBottom, Screen(Vec3.Transform(point, toWorld)).Y);
            }
            var crowd = GameScene.Manager.Character!.Boid!.BoidsBrain!.AllBoids.Where(b => b.Enabled).Select(b => Screen(b.Position)).ToList();
            var lead = Screen(GameScene.Manager.Character!.SceneObject.Position);
            string seen = $"leader {lead.X:F0},{lead.Y:F0} z {GameScene.Manager.Character!.SceneObject.Position.Z:F1} label z {label.WorldPosition.Z:F1} badge {centre.X:F0},{badgeBottom:F0}..{badgeTop:F0}, roller foot {rollerBottom:F0}, crowd x {crowd.Min(c => c.X):F0}..{crowd.Max(c => c.X):F0} y {crowd.Min(c => c.Y):F0}..{crowd.Max(c => c.Y):F0}";
            // Screen y grows upwards, so the badge is clear when its top is no higher than the
            // roller's lowest projected point.
            Assert.True(badgeTop <= rollerBottom, seen);
            Assert.True(centre.X >= crowd.Min(c => c.X) && centre.X <= crowd.Max(c => c.X), seen);
            // Keeps the badge near the crowd: its lower edge may be at most one letter height
            // above the highest runner's point on the screen.
            Assert.True(badgeBottom <= crowd.Max(c => c.Y) + pixels, seen);
        };

        var summary = new AutoplaySession { Levels = 1, StopWhen = () => looked }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        // The checks above run only if the finale came, so a session that never reached it must
        // fail here.
        Assert.True(looked);
    }
}
