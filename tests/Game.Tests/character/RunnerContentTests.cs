/*
 * Checks the shipped runner assets against what the game code relies on. The controller must offer
 * the parameter and state names that are looked up as strings, the idle runner must switch between
 * its three levels of detail at the right distances, and the model must be able to reach its
 * animation states. Assets are loaded by path from the content library. The template tests work on
 * instantiated copies, and the last one also steps the host so that the animator advances.
 */
using CharacterScripts;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace Game.Tests.Character;

public class RunnerContentTests : IDisposable
{
    readonly GameHost _game = new();
    readonly ContentLibrary _content = ContentLibrary.Open();
    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_runner_controller_has_every_shared_name_and_no_errors()
    {
        var c = _content.LoadAsset<AnimatorController>("assets/animation/runner-controller.json");
        Assert.Empty(c.Validate());
        var parameters = c.parameters.Select(p => p.name).ToHashSet();
        var states = c.states.Select(s => s.name).ToHashSet();
        // A wrong kind fails as well as a missing name, and Single throws if a name is absent or
        // defined twice.
        foreach (var (name, kind) in new[]
        {
            ("OnJump", AnimatorParameterType.Trigger), ("OnWin", AnimatorParameterType.Trigger),
            ("OnLose", AnimatorParameterType.Trigger), ("OnDie", AnimatorParameterType.Trigger),
            ("IsRunning", AnimatorParameterType.Bool), ("IsPushing", AnimatorParameterType.Bool),
            ("IsOnGround", AnimatorParameterType.Bool), ("RunSpeedMultiplier", AnimatorParameterType.Float),
        })
            Assert.Equal(kind, c.parameters.Single(p => p.name == name).type);
        Assert.Contains("Player Tap to Start Idle", states);
        Assert.Contains("Idle on Road", states);
        // The Run state takes its playback speed from this float, so the parameter must be linked
        // to the state as well as exist.
        Assert.Equal("RunSpeedMultiplier", c.states.Single(s => s.name == "Run").speedParameter);
    }

    [Fact]
    public void A_runner_is_jointed_close_up_and_a_stand_in_in_its_crowd_colours_far_away()
    {
        var runner = SceneObject.Instantiate(_content.LoadTemplate("templates/runners/idle-runner.json"));
        var group = runner.GetComponentInChildren<Engine.Rendering.LodGroup>()!;
        var renderers = runner.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        Assert.Equal(9, renderers.Count(r => r.LodGroup == group && r.LodLevel == 0));
        // Assert.Single fails unless exactly one renderer matches, and returns it for the checks
        // below.
        var standIn = Assert.Single(renderers, r => r.LodGroup == group && r.LodLevel == 1);
        Assert.Equal(Engine.Rendering.MeshKind.Figure, standIn.mesh);
        // A runner of 1.4 m fills a twentieth of a 60 degree view about 24 m away, so the crowd that the
        // pulled-back camera of the end push sees from about 20 m keeps its poses.
        Assert.Equal(0, group.LevelFor(Engine.Rendering.LodGroup.ScreenShare(group.WorldSize, 20f, 60f)));
        // A 60 degree view is about 1.155 times as high as its distance. At 20 m the 1.4 m runner
        // fills about 0.061 of it, above a twentieth, and at 30 m about 0.040, below it.
        Assert.Equal(1, group.LevelFor(Engine.Rendering.LodGroup.ScreenShare(group.WorldSize, 30f, 60f)));

        var follower = runner.GetComponent<Follower>()!;
        Assert.Equal("Idle", standIn.DrawnMaterial!.Name);
        follower.meshRenderer!.SharedMaterial = follower.followMaterial;
        Assert.Equal("Crowd", standIn.DrawnMaterial!.Name);
        Assert.Equal(["Pants", "Skin"], standIn.partMaterials.Select(m => m!.Name));
    }

    [Fact]
    public void Far_off_a_runner_is_a_flat_silhouette_in_its_crowd_colours()
    {
        var runner = SceneObject.Instantiate(_content.LoadTemplate("templates/runners/idle-runner.json"));
        var group = runner.GetComponentInChildren<Engine.Rendering.LodGroup>()!;
        var silhouette = Assert.Single(runner.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => r.LodGroup == group && r.LodLevel == 2);
        Assert.Equal(Engine.Rendering.MeshKind.Silhouette, silhouette.mesh);
        Assert.True(silhouette.castsShadow);
        // Beyond about 30 m: the pulled-back camera of the end push never sees one.
        Assert.Equal(1, group.LevelFor(Engine.Rendering.LodGroup.ScreenShare(group.WorldSize, 28f, 60f)));
        // The 1.4 m runner fills about 0.043 of the view at 28 m and 0.038 at 32 m, so the second
        // switch lies between these shares.
        Assert.Equal(2, group.LevelFor(Engine.Rendering.LodGroup.ScreenShare(group.WorldSize, 32f, 60f)));

        runner.GetComponent<Follower>()!.meshRenderer!.SharedMaterial = runner.GetComponent<Follower>()!.followMaterial;
        Assert.Equal("Crowd", silhouette.DrawnMaterial!.Name);
        Assert.Equal(["Pants", "Skin"], silhouette.partMaterials.Select(m => m!.Name));
    }

    [Fact]
    public void The_model_plays_every_state_without_missing_joints()
    {
        var model = SceneObject.Instantiate(_content.LoadTemplate("templates/runners/runner-model.json"));
        var animator = model.GetComponent<Animator>()!;
        // Reads the current state of layer 0. During a blend that can still be the state being
        // left, so the steps before each check must outlast the transition.
        bool In(string s) => animator.GetCurrentAnimatorStateInfo(0).IsName(s);
        var legL = model.Find("Hips/LegL")!;

        animator.Play(CharacterAnimHashes.CharacterStartState);
        _game.Step();
        Assert.True(In("Player Tap to Start Idle"));
        animator.SetBool(CharacterAnimHashes.IsRunning, true);
        _game.StepSeconds(0.4f);
        Assert.True(In("Run"));
        // The state name alone would pass even if the clip moved nothing. A turned leg shows that
        // the clip's joint paths match the model.
        Assert.NotEqual(Quat.Identity, legL.LocalRotation);
        animator.SetTrigger(CharacterAnimHashes.OnJump);
        // Leaving the ground has to be set along with the trigger: the jump lasts as long as
        // IsOnGround is false, and setting it true leads back to Run.
        animator.SetBool(CharacterAnimHashes.IsOnGround, false);
        _game.StepSeconds(1f);
        Assert.True(In("Jump"));
        animator.SetBool(CharacterAnimHashes.IsOnGround, true);
        _game.StepSeconds(0.3f);
        Assert.True(In("Run"));
        animator.SetBool(CharacterAnimHashes.IsPushing, true);
        _game.StepSeconds(0.3f);
        Assert.True(In("Push"));
        // IsRunning and IsPushing are still true here, so the outcomes must win over them. They
        // are also triggered one after another without a reset, each from the state before it.
        foreach (var (trigger, state) in new[] { (CharacterAnimHashes.OnWin, "Win"), (CharacterAnimHashes.OnLose, "Lose"), (CharacterAnimHashes.OnDie, "Die") })
        {
            animator.SetTrigger(trigger);
            _game.StepSeconds(0.3f);
            Assert.True(In(state), state);
        }
        // Problems that don't stop a state from playing show up in the log, so anything above Info
        // fails the test.
        Assert.DoesNotContain(_game.Log, e => e.Level != LogLevel.Info);
    }
}
