/*
 * Builds a controller of the size a game character needs and plays one run through it: start,
 * jump, landing, push and death. Layout holds states and transitions, Swing makes the leg clips,
 * and the test changes parameters between stretches of host time. A second test covers a panel
 * whose clip starts when the object is activated. Each stretch is longer than the blend it waits
 * for, so assertions read settled states.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A whole runner layout, as content would build it, driven the way the game drives it.</summary>
public class RunnerLayoutTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The legs mirror each other, and the first and last keys are equal so the loop has no jump.
    /// For 40 degrees over 0.6 seconds, LegL goes from -40 to 40 at 0.3 and back.
    /// </summary>
    static AnimationClip Swing(string name, float degrees, float length) => new AnimationClip { Name = name }
        .Add("Hips/LegL", AnimatedProperty.RotationX, new KeyframeCurve(new Keyframe(0f, -degrees), new Keyframe(length / 2f, degrees), new Keyframe(length, -degrees)))
        .Add("Hips/LegR", AnimatedProperty.RotationX, new KeyframeCurve(new Keyframe(0f, degrees), new Keyframe(length / 2f, -degrees), new Keyframe(length, degrees)));

    static AnimatorController Layout()
    {
        var c = new AnimatorController { Name = "runner", defaultState = "Idle on Road" };
        // IsOnGround starts true, so a jump lands by itself unless the caller clears it.
        c.AddTrigger("OnJump").AddTrigger("OnWin").AddTrigger("OnLose").AddTrigger("OnDie")
         .AddBool("IsRunning").AddBool("IsPushing").AddBool("IsOnGround", true).AddFloat("RunSpeedMultiplier", 1f);
        c.AddState("Idle on Road", loop: true);
        c.AddState("Player Tap to Start Idle", loop: true);
        c.AddState("Idle", Swing("idle", 2f, 2f), loop: true);
        c.AddState("Run", Swing("run", 40f, 0.6f), loop: true).speedParameter = "RunSpeedMultiplier";
        c.AddState("Push", Swing("push", 15f, 1f), loop: true);
        c.AddState("Jump", new AnimationClip { Name = "jump" }.Add("Hips", AnimatedProperty.PositionY, KeyframeCurve.Linear(0f, 1f, 0.3f, 1.4f)));
        c.AddState("Win", loop: true);
        // Lose and Die have no transitions of their own out; only the any-state triggers can leave
        // them.
        c.AddState("Lose");
        c.AddState("Die", new AnimationClip { Name = "die" }.Add("Hips", AnimatedProperty.RotationX, KeyframeCurve.Linear(0f, 0f, 0.3f, -90f)));
        c.AddTransition("Idle on Road", "Run").When("IsRunning");
        c.AddTransition("Player Tap to Start Idle", "Run").When("IsRunning");
        c.AddTransition("Idle", "Run").When("IsRunning");
        c.AddTransition("Run", "Idle", 0.2f).When("IsRunning", AnimatorConditionMode.IfNot);
        c.AddTransition("Run", "Push").When("IsPushing");
        c.AddTransition("Push", "Run").When("IsPushing", AnimatorConditionMode.IfNot);
        // Both conditions and the exit time must hold. Jump does not loop, so once half of it has
        // passed the exit stays open, and a late landing still leaves at once. The next transition
        // is its counterpart for a runner that has stopped.
        c.AddTransition("Jump", "Run").When("IsOnGround").When("IsRunning").AtExitTime(0.5f);
        c.AddTransition("Jump", "Idle").When("IsOnGround").When("IsRunning", AnimatorConditionMode.IfNot).AtExitTime(0.5f);
        c.AddAnyStateTransition("Jump", 0.05f).When("OnJump");
        c.AddAnyStateTransition("Win", 0.2f).When("OnWin");
        c.AddAnyStateTransition("Lose", 0.2f).When("OnLose");
        c.AddAnyStateTransition("Die", 0.05f).When("OnDie");
        return c;
    }

    [Fact]
    public void The_runner_runs_jumps_lands_pushes_and_dies()
    {
        var root = new SceneObject("Runner");
        var hips = new SceneObject("Hips", root) { LocalPosition = new Vec3(0f, 1f, 0f) };
        var leg = new SceneObject("LegL", hips);
        _ = new SceneObject("LegR", hips);
        var a = root.AddComponent<Animator>();
        a.controller = Layout();
        Assert.Empty(a.controller.Validate());
        bool In(string s) => a.GetCurrentAnimatorStateInfo(0).IsName(s);

        // Overrides the default state directly, so the run starts from the menu idle.
        a.Play("Player Tap to Start Idle");
        a.SetBool("IsRunning", true);
        _host.StepSeconds(0.2f);
        Assert.True(In("Run"));
        _host.StepSeconds(0.15f);
        Assert.NotEqual(Quat.Identity, leg.LocalRotation);

        a.SetTrigger("OnJump");
        // Cleared before the next step; otherwise the jump would leave for Run at half its 0.3
        // seconds.
        a.SetBool("IsOnGround", false);
        _host.StepSeconds(1f);
        Assert.True(In("Jump"));  // stays airborne past the clip's end
        Assert.Equal(1.4f, hips.LocalPosition.Y, 3);
        a.SetBool("IsOnGround", true);
        _host.StepSeconds(0.2f);
        Assert.True(In("Run"));
        // Run has no track for the height of the hips, so they go back from 1.4 to their rest
        // height of 1.
        Assert.Equal(1f, hips.LocalPosition.Y, 3);

        a.SetBool("IsPushing", true);
        _host.StepSeconds(0.2f);
        Assert.True(In("Push"));

        a.SetTrigger("OnDie");
        _host.StepSeconds(0.5f);
        Assert.True(In("Die"));
        // This would send Push back to Run. In Die it must do nothing.
        a.SetBool("IsPushing", false);
        _host.StepSeconds(0.5f);
        Assert.True(In("Die"));
        Assert.True(Quat.Angle(hips.LocalRotation, Quat.Euler(-90f, 0f, 0f)) < 0.5f);
    }

    [Fact]
    public void A_panel_pops_and_fades_in()
    {
        var panel = new SceneObject("Win Panel");
        var image = new SceneObject("Background", panel).AddComponent<FakeAlpha>();
        var c = new AnimatorController { Name = "panel" };
        // The scale tracks name no child and so act on the panel itself. Z has no track and keeps
        // its 1.
        c.AddState("Pop", new AnimationClip { Name = "pop" }
            .Add("", AnimatedProperty.ScaleX, new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1.2f), new Keyframe(0.3f, 1f)))
            .Add("", AnimatedProperty.ScaleY, new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1.2f), new Keyframe(0.3f, 1f)))
            .Add("Background", AnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, 0.3f, 1f)));
        // Inactive while the animator is attached, so activation is what starts the clip.
        panel.SetActive(false);
        panel.AddComponent<Animator>().controller = c;
        panel.SetActive(true);
        // Checked before any step: the first pose is written on activation, so the panel is not
        // seen at full size for a frame.
        Assert.Equal(0f, panel.LocalScale.X);
        Assert.Equal(0f, image.Alpha);
        _host.StepSeconds(0.5f);
        // Half a second is past the last key at 0.3, so the scale has come back from its 1.2
        // overshoot and holds at 1.
        Assert.Equal(new Vec3(1f, 1f, 1f), panel.LocalScale);
        Assert.Equal(1f, image.Alpha);
    }
}
