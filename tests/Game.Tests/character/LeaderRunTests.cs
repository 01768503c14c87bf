/*
 * Plays short levels to pin down how the leader gains and loses followers and how a run is decided
 * as won or lost. xUnit builds a new instance for each test, so _level starts fresh and Dispose
 * tears it down. A test places idle runners and obstacles, calls Begin, adds ready followers after
 * it, then steers with Touch and steps the game until a condition holds. Results are read from the
 * leader's flags and counts, from the boids brain, and from marker objects that a change switches
 * on.
 */
using Engine;
using Vesk;

namespace Game.Tests.Character;

public class LeaderRunTests : IDisposable
{
    readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    CharacterScripts.Character Leader => _level.Leader;

    /// <summary>
    /// The marker starts inactive and goes into a change's objectsToEnable, so finding it active
    /// proves that the change ran. Switching it off again by hand lets a test detect a second run.
    /// </summary>
    SceneObject Marker(string name)
    {
        var marker = new SceneObject(name);
        marker.SetActive(false);
        return marker;
    }

    [Fact]
    public void The_leader_recruits_a_runner_it_touches_once_and_runners_recruit_in_a_chain()
    {
        var joined = Marker("joined");
        Leader.followerJoinChange.objectsToEnable = [joined];
        // A stands on the leader's line at x = 0, while B and C are 4 and 8 to the side. The
        // leader therefore touches A alone, and the other two can join through a member.
        var a = _level.AddRunner(new Vec3(0f, 0f, 3f), "A");
        var b = _level.AddRunner(new Vec3(4f, 0f, 3f), "B");
        var c = _level.AddRunner(new Vec3(8f, 0f, 3f), "C");
        _level.Begin();
        Assert.Equal(0, Leader.FollowerCount);

        _level.Touch(0.5f);
        Assert.True(_level.Game.Host.StepUntil(() => a.Following, 3f));
        Assert.True(joined.ActiveSelf);
        Assert.Same(Leader, a.Character);
        Assert.Same(_level.Brain, a.Boid!.BoidsBrain);
        Assert.True(a.Boid.Enabled);
        Assert.True(a.collector!.CanCollect);
        Assert.False(b.Following);
        Assert.Equal(1, Leader.FollowerCount);

        joined.SetActive(false);
        // Moving A to 0.2 beside B makes a follower do the touching, since the leader is
        // elsewhere. The marker was reset first, so it also shows that a join through a member
        // runs the leader's join change.
        a.SceneObject.Position = b.SceneObject.Position + new Vec3(0.2f, 0f, 0f);
        Assert.True(_level.Game.Host.StepUntil(() => b.Following, 0.5f));
        Assert.Same(Leader, b.Character);
        Assert.True(joined.ActiveSelf);
        b.SceneObject.Position = c.SceneObject.Position + new Vec3(-0.2f, 0f, 0f);
        Assert.True(_level.Game.Host.StepUntil(() => c.Following, 0.5f));
        Assert.Equal(3, Leader.FollowerCount);
        // The brain lists the leader first and then the members in the order they joined.
        Assert.Equal([Leader.Boid!, a.Boid!, b.Boid!, c.Boid!], _level.Brain.AllBoids);

        // Touching members that already follow changes nothing.
        joined.SetActive(false);
        // Both of these already follow, so the ten steps give the overlap time to be noticed while
        // the marker stays off and the count stays at 3.
        a.SceneObject.Position = c.SceneObject.Position;
        _level.Game.Step(10);
        Assert.False(joined.ActiveSelf);
        Assert.Equal(3, Leader.FollowerCount);
    }

    [Fact]
    public void A_member_touching_an_active_obstacle_dies_notifies_the_leader_once_and_leaves_the_brain()
    {
        var died = Marker("died");
        Leader.followerDiedChange.objectsToEnable = [died];
        var obstacle = _level.AddObstacle(new Vec3(10f, 0f, 10f), ObstacleType.TimedKill);
        var inactive = _level.AddObstacle(new Vec3(-10f, 0f, 10f), ObstacleType.Kill, active: false);
        var end = _level.AddObstacle(new Vec3(-10f, 0f, 20f), ObstacleType.EndObstacle);
        _level.Begin();
        var a = _level.AddFollower(new Vec3(3f, 0f, 0f), "A");
        var b = _level.AddFollower(new Vec3(-3f, 0f, 0f), "B");
        Assert.Equal(2, Leader.FollowerCount);

        // Neither an inactive obstacle nor the end obstacle kills.
        b.SceneObject.Position = inactive.SceneObject.Position;
        _level.Game.Step(5);
        b.SceneObject.Position = end.SceneObject.Position;
        _level.Game.Step(5);
        Assert.False(b.Died);

        a.SceneObject.Position = obstacle.SceneObject.Position;
        Assert.True(_level.Game.Host.StepUntil(() => a.Died, 0.5f));
        Assert.True(died.ActiveSelf);
        Assert.Equal(1, Leader.FollowerCount);
        Assert.DoesNotContain(a.Boid, _level.Brain.AllBoids);
        // The dead member keeps its Boid object, but the link to the brain is cleared on top of
        // the removal from AllBoids.
        Assert.Null(a.Boid!.BoidsBrain);
        Assert.False(a.Boid.Enabled);
        Assert.False(a.PhysicsShape!.Enabled);
        Assert.True(a.PhysicsBody!.IsKinematic);
        Assert.False(a.collector!.CanCollect);

        died.SetActive(false);
        // A second Die on the same member must not run the change or lower the count again, so the
        // count stays at 1.
        a.Die();
        _level.Game.Step(5);
        Assert.False(died.ActiveSelf);
        Assert.Equal(1, Leader.FollowerCount);
        // Two joined and one was lost. Peak holds the highest count reached, so it stays at 2
        // although the count is now 1.
        Assert.Equal((2, 1, 2), (Leader.Tally.Joined, Leader.Tally.Lost, Leader.Tally.Peak));
    }

    [Fact]
    public void A_runner_killed_while_idle_never_notifies_a_leader_and_can_no_longer_join()
    {
        var died = Marker("died");
        Leader.followerDiedChange.objectsToEnable = [died];
        var idle = _level.AddRunner(new Vec3(0f, 0f, 3f));
        _level.Begin();
        idle.Die();
        Assert.True(idle.Died);
        // Following reads true after death although this runner never joined, and Character is
        // still null. Code that needs the leader can't rely on Following alone.
        Assert.True(idle.Following);
        Assert.Null(idle.Character);
        // Joining after death must leave the count at 0, even when the brain and the leader are
        // passed in directly.
        idle.StartFollow(_level.Brain, Leader);
        Assert.Equal(0, Leader.FollowerCount);
        Assert.False(died.ActiveSelf);
    }

    /// <summary>Runs the leader, with a follower beside it or alone, straight into an ordinary obstacle until it touches it.</summary>
    void RunIntoObstacle(bool withCrowd)
    {
        // The obstacle starts inactive and turns active when the leader touches it. Waiting for
        // isActive below therefore returns at the moment of contact, which callers use as the
        // start of their timing.
        var obstacle = _level.AddObstacle(new Vec3(0f, 0f, 3f), ObstacleType.Kill, active: false);
        _level.Begin();
        // At x = 6 the follower is clear of the obstacle at x = 0, so the crowd is still there
        // when the leader makes contact.
        if (withCrowd) _level.AddFollower(new Vec3(6f, 0f, 0f));
        _level.Touch(0.5f);
        Assert.True(_level.Game.Host.StepUntil(() => obstacle.isActive, 3f));
    }

    [Fact]
    public void Stuck_on_an_ordinary_obstacle_for_two_seconds_loses()
    {
        RunIntoObstacle(withCrowd: true);
        float touched = Time.GameTime;
        // The wait allows 2.5 seconds, more than the accepted range below, so a slightly late loss
        // fails on its measured time and not on the wait.
        Assert.True(_level.Game.Host.StepUntil(() => Leader.Lost, 2.5f));
        Assert.InRange(Time.GameTime - touched, 1.95f, 2.1f);
        Assert.False(Leader.PhysicsShape!.Enabled);
        Assert.True(Leader.PhysicsBody!.IsKinematic);
        Assert.False(_level.Movement.Enabled);
        Assert.False(Leader.Won);
    }

    [Fact]
    public void Leaving_the_obstacle_in_time_does_not_lose()
    {
        RunIntoObstacle(withCrowd: true);
        _level.Touch(1f);                      // steer round it
        // Three seconds is longer than the two that would lose, and ending beyond z = 5 shows that
        // the leader really got past the obstacle at z = 3.
        _level.Game.StepSeconds(3f);
        Assert.False(Leader.Lost);
        Assert.True(Leader.SceneObject.Position.Z > 5f);
    }

    [Fact]
    public void Grazing_an_ordinary_obstacle_leaves_the_crowd_avoiding_rather_than_pushing()
    {
        RunIntoObstacle(withCrowd: true);
        // The steps give the brain time to update the boid states after contact. The leader is
        // checked through IsPushing and left out of the state check.
        _level.Game.Step(5);
        Assert.False(Leader.Boid!.IsPushing);
        Assert.All(_level.Brain.AllBoids.Where(b => !b.IsLeader), b => Assert.NotEqual(BoidScripts.BoidState.IsPushing, b.boidState));
    }

    [Fact]
    public void With_no_crowd_touching_an_obstacle_loses_at_once()
    {
        RunIntoObstacle(withCrowd: false);
        float touched = Time.GameTime;
        // Compare the two seconds allowed with a crowd: here the loss must come within 0.1 seconds
        // of contact.
        Assert.True(_level.Game.Host.StepUntil(() => Leader.Lost, 0.2f));
        Assert.True(Time.GameTime - touched < 0.1f);
    }

    [Fact]
    public void The_end_sequence_rolls_the_end_obstacle_sacrifices_the_nearest_each_second_and_wins()
    {
        var end = _level.AddObstacle(new Vec3(0f, 0f, 3f), ObstacleType.EndObstacle);
        _level.Begin();
        // The followers start 6, 3 and 4.5 to the side and are added as far, near, middle. Join
        // order and distance order differ, so the expected deaths can't come from join order.
        var far = _level.AddFollower(new Vec3(6f, 0f, 0f), "far");
        var near = _level.AddFollower(new Vec3(-3f, 0f, 0f), "near");
        var middle = _level.AddFollower(new Vec3(4.5f, 0f, 0f), "middle");
        var died = Marker("died");
        Leader.followerDiedChange.objectsToEnable = [died];

        _level.Touch(0.5f);
        Assert.True(_level.Game.Host.StepUntil(() => Leader.EndSequenceStarted, 3f));
        float started = Time.GameTime;
        // Followers is filled when the end sequence starts and keeps join order; the choice of the
        // nearest is made apart from it.
        Assert.Equal([far, near, middle], Leader.Followers);
        Assert.All(Leader.Followers!, f => Assert.False(f.PhysicsShape!.IsTrigger));
        Assert.True(Leader.Boid!.IsPushing);
        var startZ = end.SceneObject.Position.Z;
        var startRotation = end.SceneObject.Rotation;

        var order = new List<Follower>();
        // Single steps record the order of deaths, and the five second limit ends the loop if a
        // follower survives. Died stays true, so Contains keeps a follower from being added twice.
        while (order.Count < 3 && Time.GameTime - started < 5f)
        {
            _level.Game.Step();
            foreach (var f in new[] { far, near, middle })
                if (f.Died && !order.Contains(f)) order.Add(f);
        }
        Assert.Equal([near, middle, far], order);
        // With one sacrifice a second, the deaths fall at about 1, 2 and 3 seconds, so the third
        // lands just around 3.
        Assert.InRange(Time.GameTime - started, 2.95f, 3.1f);
        // Sacrifices bypass followerDiedChange, unlike deaths on an ordinary obstacle.
        Assert.False(died.ActiveSelf);
        // Sacrifices at the end are not losses to hazards.
        Assert.Equal((3, 0, 3), (Leader.Tally.Joined, Leader.Tally.Lost, Leader.Tally.Peak));
        Assert.False(Leader.Won);
        Assert.True(end.SceneObject.Position.Z > startZ + 5f);
        Assert.True(Quat.Angle(startRotation, end.SceneObject.Rotation) > 1f);

        // The win follows one more second after the last sacrifice, so about 4 seconds from the
        // start of the sequence.
        Assert.True(_level.Game.Host.StepUntil(() => Leader.Won, 1.1f));
        Assert.InRange(Time.GameTime - started, 3.95f, 4.1f);
        Assert.False(_level.Movement.Enabled);
        Assert.True(Leader.PhysicsBody!.IsKinematic);
        Assert.Equal(Vec3.Zero, Leader.PhysicsBody.Velocity);
        // On winning the leader turns to face -z, back along the way it ran.
        Assert.True(Vec3.Distance(new Vec3(0f, 0f, -1f), Leader.SceneObject.Forward) < 1e-3f);
        Assert.False(Leader.Boid.IsPushing);
    }

    [Fact]
    public void Reaching_the_level_end_wins_at_once_and_the_level_stays_decided()
    {
        _level.Begin();
        var follower = _level.AddFollower(new Vec3(3f, 0f, 0f));
        // There is no end obstacle here to start the end sequence, so the list is filled by hand.
        // The win then marks its members through HasWon.
        Leader.Followers = [follower];
        Leader.OnLevelEndReached();
        Assert.True(Leader.Won);
        Assert.True(Leader.LevelEndReached);
        Assert.True(follower.Boid!.HasWon);
        // The first outcome stands: a Lose after the win is ignored until the level is initialized
        // again.
        Leader.Lose();
        Assert.False(Leader.Lost);

        // Initializing clears the outcome flags and the follower list. Starting the level then
        // restores movement and physics, so both events are needed, in this order, to replay.
        VeskBehaviour.TriggerLevelInitialized();
        Assert.False(Leader.Won || Leader.LevelEndReached || Leader.EndSequenceStarted || Leader.Lost);
        Assert.Null(Leader.Followers);
        VeskBehaviour.TriggerLevelStarted();
        Assert.True(_level.Movement.Enabled);
        Assert.False(Leader.PhysicsBody!.IsKinematic);
        Assert.True(Leader.PhysicsShape!.Enabled);
    }
}
