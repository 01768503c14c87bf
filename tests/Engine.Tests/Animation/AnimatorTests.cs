/*
 * Runs small animation state machines on a headless host and checks which state they reach, what
 * they write to scene objects and what they log. A test usually builds joints with Model, attaches
 * a controller (often the one from Runner) through Animate, changes parameters, then advances
 * frames on the shared _host. Transitions wait for a step, while Play and deactivating the object
 * show their effect at once. Expected values rest on frames of a sixtieth of a second, so Step(15)
 * stands for a quarter second.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class FakeAlpha : Component, IAlphaTarget
{
    /// <summary>
    /// Starts at 1, so the 0.5 the alpha test expects can only come from the animator's write.
    /// </summary>
    public float Alpha { get; set; } = 1f;
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so frames and log entries start
    /// afresh. The host exists before the test body runs, and it advances the objects a test
    /// creates without being handed them.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With length left at 0, the clip's length comes from its last key: the run curve ends at 0.5,
    /// and the Run state reports 0.25 s at double speed.
    /// </summary>
    static AnimationClip Clip(string name, string path, AnimatedProperty property, KeyframeCurve curve, float length = 0f) =>
        new AnimationClip { Name = name, length = length }.Add(path, property, curve);

    /// <summary>A cut-down runner layout: idle, run (speed by parameter), a jump from anywhere, back to idle after it.</summary>
    static AnimatorController Runner(bool jumpToSelf = false)
    {
        var c = new AnimatorController { Name = "runner" };
        c.AddTrigger("OnJump").AddBool("IsRunning").AddFloat("RunSpeedMultiplier", 1f);
        // The first state added is the one the machine starts in, so Idle has to stay first:
        // several tests expect it without calling Play.
        c.AddState("Idle", loop: true, length: 1f);
        var run = c.AddState("Run", Clip("run", "Hips/LegL", AnimatedProperty.RotationX, KeyframeCurve.Linear(0f, -30f, 0.5f, 30f)), loop: true);
        run.speedParameter = "RunSpeedMultiplier";
        c.AddState("Jump", length: 0.4f);
        c.AddTransition("Idle", "Run", 0.1f).When("IsRunning");
        c.AddTransition("Run", "Idle", 0.1f).When("IsRunning", AnimatorConditionMode.IfNot);
        // A blend time of zero makes the switch immediate. The flag decides whether the transition
        // may start Jump again while Jump is already playing.
        c.AddAnyStateTransition("Jump", 0f).When("OnJump").canTransitionToSelf = jumpToSelf;
        // There is no condition here, only the exit time: 1 means one full length, so Jump returns
        // to Idle after 0.4 s. Jump has no clip, which is why its length is given by hand.
        c.AddTransition("Jump", "Idle", 0f).AtExitTime(1f);
        return c;
    }

    static (SceneObject Root, SceneObject Hips, SceneObject Leg) Model()
    {
        var root = new SceneObject("Runner");
        var hips = new SceneObject("Hips", root) { LocalPosition = new Vec3(0f, 1f, 0f) };
        // Clip paths start below the animator's own object, so this joint is "Hips/LegL", without
        // "Runner". Its non-zero rest position lets a test tell a joint left alone from one moved
        // to the origin.
        var leg = new SceneObject("LegL", hips) { LocalPosition = new Vec3(-0.2f, -0.5f, 0f) };
        return (root, hips, leg);
    }

    static Animator Animate(SceneObject root, AnimatorController controller)
    {
        var a = root.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    /// <summary>
    /// Looks at the current state only. The target of a running blend is read through
    /// GetNextAnimatorStateInfo, so step past the 0.1 s blends before expecting the new state here.
    /// </summary>
    static bool In(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// Over twelve frames, 12 writes means every frame, 4 every third (40 away) and 2 every sixth
    /// (80 away). Twelve is a multiple of both 3 and 6, so the count does not depend on where in
    /// that cycle it begins.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 12)]
    [InlineData(40f, false, 12)]
    [InlineData(5f, true, 12)]
    [InlineData(40f, true, 4)]
    [InlineData(80f, false, 12)]
    [InlineData(80f, true, 2)]
    public void Far_animators_that_allow_it_write_their_pose_every_few_frames_while_their_states_keep_time(float distance, bool thin, int writes)
    {
        // The camera stays at its default position and the runner is moved along Z, which makes
        // the test's distance the distance between the two.
        new SceneObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag }.AddComponent<Engine.Rendering.Camera>();
        var (root, _, leg) = Model();
        root.Position = new Vec3(0f, 0f, distance);
        var a = Animate(root, Runner());
        a.ThinPosesWhenFar = thin;
        a.SetBool("IsRunning", true);
        // This uncounted frame starts the move to Run, so the loop below does not count the first
        // change away from Idle.
        _host.Step();
        int changes = 0;
        var last = leg.LocalRotation;
        for (int frame = 0; frame < 12; frame++)
        {
            _host.Step();
            // The run curve turns the leg 60 degrees in half a second, and 13 frames end before it
            // loops. A newly written pose therefore differs from the last one, and counting
            // changes counts writes.
            if (leg.LocalRotation != last) changes++;
            last = leg.LocalRotation;
        }
        Assert.Equal(writes, changes);
        Assert.True(In(a, "Run"));
        // The clock of the state ran every frame: 13 frames of a sixtieth of a second, less the blend's start.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime * 0.5f, 0.1f, 0.25f);
    }

    /// <summary>
    /// The expected values are 32-bit patterns with the top bit set, too large for an int constant,
    /// so the cast needs unchecked and gives a negative id.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811c9dc5u))]
    [InlineData("a", unchecked((int)0xe40c292cu))]
    [InlineData("foobar", unchecked((int)0xbf9cf968u))]
    public void Name_ids_are_fnv1a_of_the_utf8_name(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        // Jumping to itself is allowed here on purpose: a trigger left set would restart Jump on
        // the following frames, and the comparison of times below would fail.
        var a = Animate(Model().Root, Runner(jumpToSelf: true));
        _host.Step();
        a.SetTrigger("OnJump");
        Assert.True(a.GetBool("OnJump"));
        _host.Step();
        Assert.True(In(a, "Jump"));
        Assert.False(a.GetBool("OnJump"));
        Assert.Equal(1, a.TriggerCount("OnJump"));

        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        _host.Step(6);
        Assert.True(In(a, "Jump"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > before);  // not restarted

        // With the six frames above, about 0.5 s have passed in a state 0.4 s long, so the exit
        // time has been reached.
        _host.StepSeconds(0.4f);
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void ResetTrigger_withdraws_a_pending_trigger()
    {
        var a = Animate(Model().Root, Runner());
        // Set by id and withdrawn by name: both must lead to the same parameter, or the jump would
        // still fire.
        a.SetTrigger(Animator.StringToHash("OnJump"));
        a.ResetTrigger("OnJump");
        _host.Step(3);
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void A_bool_condition_holds_its_state_until_it_changes()
    {
        var a = Animate(Model().Root, Runner());
        a.SetBool("IsRunning", true);
        // One frame is far less than the 0.1 s blend, so the machine must still be between the two
        // states.
        _host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));
        _host.StepSeconds(2f);
        Assert.True(In(a, "Run"));
        Assert.False(a.IsInTransition(0));

        a.SetBool("IsRunning", false);
        _host.StepSeconds(0.2f);
        Assert.True(In(a, "Idle"));
        Assert.False(a.GetBool("IsRunning"));
    }

    [Fact]
    public void Play_switches_at_once_and_reports_the_length_at_the_current_rate()
    {
        // No frame is stepped in this test, so the state info has to be right as soon as Play
        // returns.
        var a = Animate(Model().Root, Runner());
        a.Play("Jump");
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        // A state answers to its short name and to the name with its layer in front.
        Assert.True(info.IsName("Base Layer.Jump"));
        Assert.Equal(Animator.StringToHash("Jump"), info.shortNameHash);
        Assert.Equal(0.4f, info.length, 5);
        Assert.Equal(0f, info.normalizedTime);

        // The reported length is the clip's length divided by the rate: 0.5 / 2 = 0.25.
        a.SetFloat("RunSpeedMultiplier", 2f);
        a.Play(Animator.StringToHash("Run"));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).length, 5);
    }

    [Fact]
    public void The_speed_parameter_scales_playback()
    {
        var a = Animate(Model().Root, Runner());
        // Without this, the transition from Run to Idle, which fires while IsRunning is false,
        // would end the state under test.
        a.SetBool("IsRunning", true);
        a.Play("Run");
        a.SetFloat("RunSpeedMultiplier", 2f);
        _host.Step(15); // a quarter second, at twice the rate of a half-second clip
        // 0.25 s at double rate is 0.5 s of clip, one whole loop. The time reads 1 and not 0,
        // because loops add up instead of wrapping.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void A_clip_moves_a_child_joint_over_time_and_a_disabled_animator_holds_still()
    {
        var (root, hips, leg) = Model();
        var clip = new AnimationClip { Name = "swing" }
            .Add("Hips/LegL", AnimatedProperty.RotationX, KeyframeCurve.Linear(0f, 0f, 1f, 90f))
            .Add("Hips", AnimatedProperty.PositionY, KeyframeCurve.Linear(0f, 1f, 1f, 2f));
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        var a = Animate(root, c);
        root.LocalPosition = new Vec3(3f, 0f, 0f);

        // Thirty frames are half of the one-second curves: height goes from 1 to 1.5 and the leg
        // turns 45 of 90 degrees.
        _host.Step(30);
        Assert.Equal(1.5f, hips.LocalPosition.Y, 2);
        Assert.True(Quat.Angle(leg.LocalRotation, Quat.Euler(45f, 0f, 0f)) < 1f);
        Assert.Equal(new Vec3(-0.2f, -0.5f, 0f), leg.LocalPosition);  // not animated, not touched
        Assert.Equal(new Vec3(3f, 0f, 0f), root.LocalPosition);

        a.Enabled = false;
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        _host.Step(10);
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(1.5f, hips.LocalPosition.Y, 2);

        a.Enabled = true;
        // Playback resumes from half way, so 40 more frames make 70 in all, past the 60 that the
        // clip lasts.
        _host.Step(40);
        Assert.Equal(2f, hips.LocalPosition.Y, 5);  // a clip that does not loop holds its last pose
    }

    [Fact]
    public void A_blend_cross_fades_and_states_without_a_track_restore_the_rest_pose()
    {
        var (root, hips, _) = Model();
        var c = new AnimatorController();
        c.AddTrigger("Go").AddTrigger("Back");
        c.AddState("Rest");
        c.AddState("Raised", Clip("raised", "Hips", AnimatedProperty.PositionX, KeyframeCurve.Constant(10f)), loop: true);
        c.AddTransition("Rest", "Raised", 1f).When("Go");
        c.AddTransition("Raised", "Rest", 0f).When("Back");
        var a = Animate(root, c);

        a.SetTrigger("Go");
        // About half of the one-second blend: half of the rest value 0 plus half of 10 gives 5,
        // compared to the nearest whole number to allow for a frame either way.
        _host.Step(31);
        Assert.Equal(5f, hips.LocalPosition.X, 0);
        _host.StepSeconds(0.6f);
        Assert.Equal(10f, hips.LocalPosition.X, 4);

        a.SetTrigger("Back");
        _host.Step();
        // Rest has no clip at all, so the 0 shows that the joint's rest value is put back and the
        // last animated value is not kept.
        Assert.Equal(0f, hips.LocalPosition.X, 4);
    }

    [Fact]
    public void Alpha_tracks_drive_an_alpha_target()
    {
        var panel = new SceneObject("Panel");
        var image = new SceneObject("Image", panel).AddComponent<FakeAlpha>();
        var c = new AnimatorController();
        c.AddState("FadeIn", Clip("fade", "Image", AnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, 0.5f, 1f)));
        Animate(panel, c);
        _host.Step(15);
        Assert.Equal(0.5f, image.Alpha, 2);
    }

    [Fact]
    public void A_looping_exit_time_fires_where_the_loop_crosses_it()
    {
        var c = new AnimatorController();
        c.AddBool("Ready");
        c.AddState("A", loop: true, length: 1f);
        c.AddState("B");
        c.AddTransition("A", "B", 0f).When("Ready").AtExitTime(0.5f);
        var a = Animate(Model().Root, c);
        // Passes 0.5 while Ready is still false, so this crossing is lost.
        _host.StepSeconds(0.7f);
        a.SetBool("Ready", true);
        // Ready is now set, but between 0.7 and 1.4 the loop does not cross its middle again. The
        // next crossing is at 1.5, which the last 0.15 s passes.
        _host.StepSeconds(0.7f);  // 1.4 loops
        Assert.True(In(a, "A"));
        _host.StepSeconds(0.15f);
        Assert.True(In(a, "B"));
    }

    [Fact]
    public void Deactivating_the_object_resets_the_machine_but_disabling_the_animator_does_not()
    {
        var root = Model().Root;
        var a = Animate(root, Runner());
        a.SetBool("IsRunning", true);
        _host.StepSeconds(0.5f);
        // Switched off and on without a frame between, and Run must survive it. The object's own
        // deactivation further down clears both the state and the parameters.
        a.Enabled = false;
        a.Enabled = true;
        Assert.True(In(a, "Run"));

        root.SetActive(false);
        root.SetActive(true);
        Assert.True(In(a, "Idle"));
        Assert.False(a.GetBool("IsRunning"));
    }

    [Fact]
    public void Parameters_are_listed_by_exact_name()
    {
        var a = Animate(Model().Root, Runner());
        Assert.True(a.HasParameter("OnJump"));
        Assert.False(a.HasParameter("onjump"));
        Assert.True(a.HasParameter(Animator.StringToHash("IsRunning")));
        Assert.Equal(3, a.ParameterCount);
        // An animator without a controller gives an empty list.
        Assert.Empty(new SceneObject("bare").AddComponent<Animator>().Parameters);
    }

    [Fact]
    public void Misuse_is_logged_once_and_changes_nothing()
    {
        var a = Animate(Model().Root, Runner());
        a.SetBool("Nope", true);
        // The repeat adds no entry, so four wrong calls leave three warnings.
        a.SetBool("Nope", true);
        a.SetTrigger("IsRunning");
        a.Play("Nowhere");
        Assert.True(In(a, "Idle"));
        var warnings = _host.LogEntries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        // The message must name the scene object: the controller is called "runner" in lower case,
        // and the match is case-sensitive.
        Assert.Contains(warnings, m => m.Contains("'Nope'") && m.Contains("Runner"));
        Assert.Contains(warnings, m => m.Contains("'IsRunning' is a Bool"));
        Assert.Contains(warnings, m => m.Contains("'Nowhere'"));
    }

    [Fact]
    public void A_broken_controller_names_itself_once_and_keeps_its_sound_parts()
    {
        var c = Runner();
        c.Name = "broken";
        // One transition leads to a state that does not exist, and the next compares a Bool with
        // Greater. These are the two faults that Validate counts.
        c.AddTransition("Idle", "Sprint").When("IsRunning");
        c.AddTransition("Idle", "Run").When("IsRunning", AnimatorConditionMode.Greater, 1f);
        var a = Animate(Model().Root, c);
        // A second animator on the same controller must not report the faults again: two errors
        // are expected, not four.
        Animate(new SceneObject("other"), c);
        _host.Step();
        Assert.Equal(2, c.Validate().Count);
        Assert.Equal(2, _host.ErrorCount);
        Assert.All(_host.LogEntries.Where(e => e.Level == LogLevel.Error), e => Assert.Contains("'broken'", e.Message));

        a.SetBool("IsRunning", true);
        _host.StepSeconds(0.3f);
        Assert.True(In(a, "Run"));
    }

    [Fact]
    public void Copies_of_a_template_animate_independently()
    {
        var template = SceneObject.CreateDetached("Runner");
        // The leg is absent here, so the run clip's "Hips/LegL" track finds no joint; the state
        // machine has to run all the same.
        _ = new SceneObject("Hips", template);
        template.AddComponent<Animator>().controller = Runner();
        var first = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        first.SetBool("IsRunning", true);
        _host.StepSeconds(0.3f);
        Assert.True(In(first, "Run"));
        Assert.True(In(second, "Idle"));
    }
}
