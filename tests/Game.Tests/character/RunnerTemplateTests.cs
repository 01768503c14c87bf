/*
 * Plays one short level with the shipped templates, from waiting at the start to the clean-up
 * after a runner's death. The templates are first linked by hand: the brain gets the leader's
 * boid, the camera target its object and the movement its start and end. After that the level is
 * initialized and started, in that order. The phases then build on each other, since the runner
 * must be recruited before it can run along and die as a member, and the log is checked once for
 * the whole run.
 */
using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Input;
using Engine.Rendering;
using Vesk;

namespace Game.Tests.Character;

/// <summary>The shipped leader, idle runner and camera rig, put together the way a level does.</summary>
public class RunnerTemplateTests : IDisposable
{
    readonly GameHost _game = new();
    readonly ContentLibrary _content = ContentLibrary.Open();
    readonly ScriptedInput _input = new();
    public void Dispose() => _game.Dispose();

    SceneObject Place(string template, Vec3 position)
    {
        var o = SceneObject.Instantiate(_content.LoadTemplate(template));
        o.Position = position;
        return o;
    }

    [Fact]
    public void The_leader_runs_recruits_an_idle_runner_that_changes_colour_and_dies_on_an_obstacle()
    {
        _input.AttachTo(_game.Host);
        var input = new SceneObject("Input");
        input.AddComponent<TouchDetector>();
        input.AddComponent<PlayerInput>();
        var leader = Place("templates/runners/leader.json", Vec3.Zero).GetComponent<CharacterScripts.Character>()!;
        var brain = Place("templates/crowd/boids-brain.json", Vec3.Zero).GetComponent<BoidsBrain>()!;
        // Leader and brain come from separate templates, so the link between them has to be made
        // here before the level events.
        brain.leader = leader.Boid;
        var rig = Place("templates/camera-rig.json", Vec3.Zero);
        var cameraTarget = rig.Find("Camera Target")!.GetComponent<CameraTarget>()!;
        cameraTarget.objectToFollow = leader.SceneObject;
        var runner = Place("templates/runners/idle-runner.json", new Vec3(0f, 0f, 4f)).GetComponent<Follower>()!;
        // At x = 2 and z = 40 the obstacle is far ahead and off the centre line, so nothing
        // reaches it until the test moves the runner there.
        var obstacle = new SceneObject("Saw") { Position = new Vec3(2f, 0f, 40f), Layer = GameLayers.Obstacle };
        obstacle.AddComponent<Engine.Physics.BoxShape>();
        obstacle.AddComponent<Obstacle>();
        var start = new SceneObject("Start");
        var end = new SceneObject("End") { Position = new Vec3(0f, 0f, 60f) };

        leader.CharacterMovement!.InitializeLevel(start, end);
        VeskBehaviour.TriggerLevelInitialized();
        VeskBehaviour.TriggerLevelStarted();
        _game.Step();
        var torso = runner.meshRenderer!;
        Assert.Equal("Idle", torso.SharedMaterial!.Name);
        // Until it is recruited, the runner neither collects nor takes part in the crowd
        // simulation.
        Assert.False(runner.collector!.CanCollect);
        Assert.False(runner.Boid!.Enabled);
        var animator = leader.CharacterAnimations!.animator!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Player Tap to Start Idle"));

        // Half the screen width steers straight ahead, towards the runner at x = 0. The finger is
        // never lifted, so the leader keeps running through the later phases.
        _input.TouchDown(1, new Vec2(Screen.Width * 0.5f, 200f));
        Assert.True(_game.Host.StepUntil(() => runner.Following, 3f));
        Assert.Equal("Crowd", torso.SharedMaterial!.Name);
        Assert.True(runner.collector.CanCollect);
        Assert.True(runner.SceneObject.Find("Join Burst")!.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(1, leader.FollowerCount);

        _game.StepSeconds(1.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(runner.SceneObject.Position.Z > 5f, "the recruit runs with the leader");
        // The target stays 3 ahead of the leader in z, compared to three decimals, while its x
        // remains 0.
        Assert.Equal(leader.SceneObject.Position.Z + 3f, cameraTarget.SceneObject.Position.Z, 3);
        Assert.Equal(0f, cameraTarget.SceneObject.Position.X);

        runner.SceneObject.Position = obstacle.Position;
        Assert.True(_game.Host.StepUntil(() => runner.Died, 0.5f));
        // The fall is seen before the burst hides the model.
        var model = runner.SceneObject.Find("Model")!;
        var runnerAnimator = model.GetComponent<Engine.Animation.Animator>()!;
        var fallen = runner.SceneObject.Position;
        int fallFrames = 0;
        // Runs until the model is hidden, with 120 frames as the limit in case that never happens.
        // Before each step the burst must not exist yet, which proves that the fall comes first.
        while (model.ActiveSelf && fallFrames < 120)
        {
            Assert.Null(_game.Host.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "Death Burst"));
            _game.Step();
            fallFrames++;
            // The animator may still be blending into the fall, so the next state counts too. The
            // step that hides the model ends the loop, and its state is no longer checked.
            if (model.ActiveSelf) Assert.True(runnerAnimator.GetCurrentAnimatorStateInfo(0).IsName("Die") || runnerAnimator.GetNextAnimatorStateInfo(0).IsName("Die"));
        }
        // At least ten frames make the fall visible, and at most sixty keep the burst from coming
        // too late.
        Assert.InRange(fallFrames, 10, 60);
        Assert.True(Vec3.Distance(fallen, runner.SceneObject.Position) < 0.05f, "the fallen runner stays where it fell");
        Assert.False(model.ActiveSelf);
        var burst = _game.Host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Death Burst");
        Assert.True(burst.GetComponent<ParticleEffect>()!.IsPlaying);   // detached so it outlives the runner
        // The delayed clean-up has to finish inside the test: the test framework waits for it.
        _game.StepSeconds(2.1f);
        // The variable still refers to the burst, so Alive is what tells whether the engine has
        // destroyed it.
        Assert.False(burst.Alive());
        Assert.Equal(0, leader.FollowerCount);
        Assert.DoesNotContain(_game.Log, e => e.Level != LogLevel.Info);
    }
}
