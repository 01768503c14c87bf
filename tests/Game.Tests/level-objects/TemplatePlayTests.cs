/*
 * Plays level-object templates in the game scene: portal pairs must carry the leader, spikes must
 * kill by their phase, and other obstacles must kill a runner in their way. Each test places a
 * template by path, then steps the host until the outcome or a time limit. The leader comes from
 * the scene's static manager, while Runner builds the followers that the hazards act on.
 */
using BoidScripts;
using Engine;
using PortalScripts;
using Vesk;

namespace Game.Tests.level_objects;

/// <summary>The shipped level-object templates doing their job in the game scene.</summary>
public class TemplatePlayTests : IDisposable
{
    readonly LevelObjectScene _level = new();
    public void Dispose() => _level.Dispose();

    static CharacterScripts.Character Leader => LevelObjectScene.Manager.Character!;

    [Theory]
    [InlineData("blue")]
    [InlineData("yellow")]
    public void The_leader_runs_into_a_one_way_pair_switches_it_on_and_lands_beyond_the_exit(string colour)
    {
        var pair = _level.Place($"templates/level-objects/portals/portal-pair-{colour}.json", new Vec3(0, 0, 6));
        var portals = pair.GetComponentsInChildren<Portal>();
        // The order of the portals in the template matters here: the first found is taken as the
        // entrance, the second as the exit.
        var (entrance, exit) = (portals[0], portals[1]);
        var glows = portals.Select(p => p.SceneObject.Find("Glow")!).ToList();
        Assert.All(glows, g => Assert.False(g.ActiveSelf));

        // This touch at mid-width is the only input given; the leader has to reach the entrance
        // from it within 5 s.
        _level.Scene.Finger.MoveTouch(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        var traveller = Leader.CharacterPortalUser!;
        Assert.True(_level.Game.Host.StepUntil(() => traveller.UsingPortal, 5f));
        Assert.True(entrance.isActive && exit.isActive);
        Assert.All(glows, g => Assert.True(g.ActiveSelf));
        Assert.True(entrance.persistantParticle!.IsPlaying);
        Assert.True(exit.persistantParticle!.IsPlaying);

        Assert.True(_level.Game.Host.StepUntil(() => !traveller.UsingPortal, 1.2f));
        Assert.True(Vec3.Distance(exit.LeaverPosition, Leader.SceneObject.Position) < 0.05f, $"landed at {Leader.SceneObject.Position}");
        // The extra second gives the exit effect time to stop and the leader time to run on past
        // the landing point.
        _level.Game.StepSeconds(1f);
        Assert.False(exit.persistantParticle.IsPlaying);
        Assert.True(Leader.SceneObject.Position.Z > exit.LeaverPosition.Z);
        Assert.Empty(_level.Problems);
    }

    Follower Runner(Vec3 position)
    {
        var o = new SceneObject("Runner") { Position = position, Layer = GameLayers.Follower };
        // The object stays inactive until the body, Boid and Follower are all on it, so they come
        // to life together.
        o.SetActive(false);
        RunnerBody.AddTo(o, trigger: true);
        o.AddComponent<Boid>();
        var follower = o.AddComponent<Follower>();
        o.SetActive(true);
        return follower;
    }

    [Fact]
    public void Timed_spikes_kill_only_while_they_are_up()
    {
        var spikes = _level.Place("templates/level-objects/obstacles/spikes.json", new Vec3(0, 0, 10));
        var blades = spikes.Find("Spikes")!;
        var runner = Runner(new Vec3(0, 0, 10));

        // Down for the first second of each 2.8 s cycle.
        _level.Game.StepSeconds(0.5f);
        Assert.True(blades.LocalPosition.Y < -1f);
        Assert.False(runner.Died);
        // The kill must come within 2 s of the start, and the next check ties it to the blades
        // having risen above -0.9.
        Assert.True(_level.Game.Host.StepUntil(() => runner.Died, 1.5f));
        Assert.True(blades.LocalPosition.Y > -0.9f);
    }

    [Theory]
    [InlineData("block")]
    [InlineData("wall")]
    [InlineData("slider")]
    [InlineData("spinner")]
    public void Hazards_kill_a_runner_that_stands_in_their_way(string file)
    {
        _level.Place($"templates/level-objects/obstacles/{file}.json", new Vec3(0, 0, 10));
        // Seven runners stand at x -3 to 3, so a hazard that moves or covers only part of the
        // width still meets one. A single death is enough.
        var runners = Enumerable.Range(-3, 7).Select(x => Runner(new Vec3(x, 0, 10))).ToList();
        Assert.True(_level.Game.Host.StepUntil(() => runners.Any(r => r.Died), 3f));
    }
}
