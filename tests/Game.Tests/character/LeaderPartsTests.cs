/*
 * Tests the components that sit beside the leader and its followers: the shared companion base,
 * the contact forwarding and the animation drivers. Each test adds parts to the small code-built
 * level, steps it so they start up, and then reads animator parameters, trigger counts or the log.
 * Animators come from the real runner model in the content library, so parameter and state names
 * are checked against shipped data. Followers' animators are put in by reflection because that
 * field is private.
 */
using CharacterScripts;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Vesk.Helpers;

namespace Game.Tests.Character;

/// <summary>The leader's companion base, its animations and the followers' animations.</summary>
public class LeaderPartsTests : IDisposable
{
    readonly LeaderLevel _level = new();
    readonly ContentLibrary _content = ContentLibrary.Open();
    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Exposes the base class's protected switch for collision events and counts the trigger
    /// contacts that reach it.
    /// </summary>
    public sealed class Probe : CharacterBehaviour
    {
        public int triggers;
        public void Receive(bool value) => ReceiveCollisionEvents = value;
        public override void TriggerEnter(PhysicsShape other) => triggers++;
    }

    /// <summary>
    /// Instantiates the runner model under the owner, but doesn't connect it: each test must assign
    /// the returned animator to the animation component itself.
    /// </summary>
    Animator AnimatorOn(SceneObject owner)
    {
        var model = SceneObject.Instantiate(_content.LoadTemplate("templates/runners/runner-model.json"), owner);
        return model.GetComponent<Animator>()!;
    }

    [Fact]
    public void A_companion_without_a_leader_warns_with_its_name_between_blanks()
    {
        new SceneObject("Lonely").AddComponent<Probe>();
        _level.Game.Step();
        Assert.Contains(_level.Game.Log, e => e.Level == LogLevel.Warning && e.Message == " Object Lonely is not attached to Character");
    }

    [Fact]
    public void Body_broadcasters_forward_contacts_once_however_often_the_companion_subscribes()
    {
        var part = new SceneObject("Arm", _level.Leader.SceneObject);
        part.AddComponent<SphereShape>().IsTrigger = true;
        var broadcaster = part.AddComponent<CollisionEventBroadcaster>();
        // Assigned before the probe's first frame; the probe still has no broadcasters after that
        // frame, as it collects them only when it subscribes.
        _level.Leader.bodyCollisionBroadcasters = [broadcaster];
        var probe = _level.Leader.SceneObject.AddComponent<Probe>();
        _level.Game.Step();
        Assert.Null(probe.Broadcasters);
        Assert.Same(_level.Leader, probe.Character);

        // Subscribing twice must leave one receiver, or the single contact below would be counted
        // twice.
        probe.Receive(true);
        probe.Receive(true);
        Assert.Single(broadcaster.Receivers);
        var ball = new SceneObject("Ball") { Position = new Vec3(0f, 0f, 5f) };
        ball.AddComponent<SphereShape>();
        // The ball spends two steps away from the arm, so moving it there makes a fresh contact.
        _level.Game.Step(2);
        ball.Position = part.Position;
        _level.Game.Step(2);
        Assert.Equal(1, probe.triggers);

        probe.Receive(false);
        // Unsubscribing keeps the broadcaster in the probe's list and only turns its receiving
        // flag off.
        Assert.False(Assert.Single(probe.Broadcasters!).ReceivingEvents);
        EngineObject.Destroy(probe);
        _level.Game.Step();
        Assert.DoesNotContain(_level.Game.Log, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The multiplier is speed / 5, so 0.19 gives 0.038. Running begins at exactly 0.2, and the
    /// second and third rows sit on either side of that limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.19f, 0.038f, false)]
    [InlineData(0.2f, 0.04f, true)]
    [InlineData(5f, 1f, true)]
    public void Speeds_drive_the_run_parameters_of_leader_and_followers(float speed, float multiplier, bool running)
    {
        var leaderAnimator = AnimatorOn(_level.Leader.SceneObject);
        _level.Leader.CharacterAnimations!.animator = leaderAnimator;
        var follower = _level.AddRunner(new Vec3(5f, 0f, 0f));
        var followerAnimator = AnimatorOn(follower.SceneObject);
        // The field is looked up by name, so renaming it breaks this test at run time, not at
        // compile time.
        typeof(FollowerAnimations).GetField("_animator", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(follower.FollowerAnimations, followerAnimator);
        // Movement would otherwise overwrite the velocity set by hand below.
        _level.Movement.Enabled = false;
        _level.Game.Step();
        _level.Body.Velocity = new Vec3(0f, 0f, speed);
        // The follower moves along X and the leader along Z, yet both must give the same
        // parameters.
        follower.PhysicsBody!.Velocity = new Vec3(speed, 0f, 0f);
        _level.Game.Step();
        foreach (var a in new[] { leaderAnimator, followerAnimator })
        {
            Assert.Equal(multiplier, a.GetFloat(CharacterAnimHashes.RunSpeedMultiplier), 4);
            Assert.Equal(running, a.GetBool(CharacterAnimHashes.IsRunning));
        }
    }

    [Fact]
    public void Jump_push_win_and_lose_reach_the_leaders_animator_and_level_start_poses_it()
    {
        var animator = AnimatorOn(_level.Leader.SceneObject);
        var animations = _level.Leader.CharacterAnimations!;
        animations.animator = animator;
        _level.Begin();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Player Tap to Start Idle"));

        // The animation methods are called directly with no frame in between, so the flags must
        // change within the call itself.
        animations.OnJump();
        Assert.False(animator.GetBool(CharacterAnimHashes.IsOnGround));
        animations.OnJumpEnded();
        Assert.True(animator.GetBool(CharacterAnimHashes.IsOnGround));
        Assert.Equal(1, animator.TriggerCount(CharacterAnimHashes.OnJump));
        animations.OnPushStarted();
        Assert.True(animator.GetBool(CharacterAnimHashes.IsPushing));
        animations.OnPushEnded();
        Assert.False(animator.GetBool(CharacterAnimHashes.IsPushing));
        animations.OnWin();
        animations.OnLose();
        Assert.Equal(1, animator.TriggerCount(CharacterAnimHashes.OnWin));
        Assert.Equal(1, animator.TriggerCount(CharacterAnimHashes.OnLose));
    }

    /// <summary>
    /// Two obstacles share one spot, and the follower starts away from both. The first contact
    /// kills it; the second is delivered by hand and must trigger the other obstacle's animation
    /// without starting the death again. A win afterwards must still reach the dead follower.
    /// </summary>
    [Fact]
    public void A_follower_that_died_still_celebrates_and_a_second_killing_contact_still_reaches_its_obstacle()
    {
        var first = _level.AddObstacle(new Vec3(10f, 0f, 10f), ObstacleType.Kill);
        var second = _level.AddObstacle(new Vec3(10f, 0f, 10f), ObstacleType.Kill);
        foreach (var o in new[] { first, second })
        {
            // A minimal controller with one trigger and one state is enough to count the contacts
            // an obstacle signals.
            var c = new AnimatorController();
            c.AddTrigger("OnContact");
            c.AddState("Still");
            o.animator = o.SceneObject.AddComponent<Animator>();
            o.animator.controller = c;
        }
        _level.Begin();
        var follower = _level.AddFollower(new Vec3(3f, 0f, 0f));
        var animator = AnimatorOn(follower.SceneObject);
        typeof(FollowerAnimations).GetField("_animator", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(follower.FollowerAnimations, animator);
        // Moved only after the setup is complete, so the contact happens while the follower is in
        // the crowd and its animator is connected.
        follower.SceneObject.Position = first.SceneObject.Position;
        _level.Game.Step(10);
        Assert.True(follower.Died);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Die"));
        Assert.Equal(1, first.animator!.TriggerCount(Obstacle.Contact));
        // The engine stops reporting a disabled shape, so the late report of the same step is made by hand.
        typeof(Follower).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(follower, [second.GetComponent<PhysicsShape>()]);
        Assert.Equal(1, second.animator!.TriggerCount(Obstacle.Contact));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Die"));
        // The count of one shows that the second contact did not fire the death trigger again.
        Assert.Equal(1, animator.TriggerCount(CharacterAnimHashes.OnDie));

        follower.OnWin();
        Assert.True(follower.Boid!.HasWon);
        Assert.Equal(1, animator.TriggerCount(CharacterAnimHashes.OnWin));
    }
}
