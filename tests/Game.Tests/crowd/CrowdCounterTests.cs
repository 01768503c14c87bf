/*
 * Plays the real game scene by taps and stepped time, and reads the label that CrowdCounter puts
 * over the crowd. A run begins with a load, a wait of 1.2 seconds and a tap on the start button.
 * Runners then join the leader's brain, and the label's text, size and place are read after at
 * least one more step.
 */
using BoidScripts;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Vesk.UI;

namespace Game.Tests.Crowd;

/// <summary>The count over the crowd in the game scene, from the menu through a run to its end.</summary>
public class CrowdCounterTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up afresh on each use from the manager's current character, so it needs a loaded
    /// scene.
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
            // Recruits land 1.5 to either side by turns and 1 to 4 units behind the leader, so the
            // middle and the front of the crowd lie apart.
            runner.Position = leader.SceneObject.Position + new Vec3(i % 2 == 0 ? -1.5f : 1.5f, 0f, -1f - i);
            runner.GetComponent<Follower>()!.StartFollow(brain, leader);
        }
        _scene.Game.Step();
        Assert.Equal("5", label.text);

        _scene.Wait(0.5f);
        var middle = brain.AllBoids.Aggregate(Vec3.Zero, (sum, b) => sum + b.Position) / brain.AllBoids.Count;
        // The label is centred on the mean in x but sits at the foremost boid in z.
        float front = brain.AllBoids.Max(b => b.Position.Z);
        var at = label.WorldPosition;
        Assert.InRange(at.Y - middle.Y, Counter.height - 0.3f, Counter.height + 0.3f);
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
        leader.AddRunners(template, 99, leader.SceneObject.Position - new Vec3(0f, 0f, 2f), 2f, GameScene.Manager.ActiveLevelObject);
        _scene.Game.Step();
        Assert.Equal("100", label.text);
        // Read one step after the 99 join, while the swelling still shows; a second later it has
        // died down.
        float swollen = label.size;
        _scene.Wait(1f);
        float settled = label.size;
        Assert.True(swollen > settled && settled > alone, $"alone {alone}, swollen {swollen}, settled {settled}");
        // Growth goes by powers of ten: from 1 to 100 is two decades, hence the factor 2, compared
        // to three decimals.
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
}
