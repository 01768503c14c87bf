/*
 * Runs the leader's level from first touch to win or loss. Touches go to CharacterMovement, and
 * contacts either recruit a follower, start a stuck check on an obstacle, or begin the end
 * sequence at the end obstacle. From then on a timer spends one captured follower per tick, until
 * the crowd runs out or the level end is reached, and both lead to Win. Lose comes from staying
 * stuck or from touching an obstacle with no followers left. OnLevelInitialized clears the outcome
 * and timers, then OnLevelStarted makes the leader movable again.
 */
using BoidScripts;
using Engine;
using Engine.Physics;
using Vesk.Helpers;

namespace CharacterScripts;

// The leader's part in a run: touches, recruiting, obstacles, the end sequence, win and lose.
public sealed partial class Character
{
    /// <summary>Crowd members in the flock, the leader's own agent not counted.</summary>
    public int FollowerCount => Boid.Alive() && Boid.BoidsBrain.Alive() ? Boid.BoidsBrain.AllBoids.Count - 1 : 0;

    protected override void Start()
    {
        PlayerInput.TouchPositionChanged += OnTouchPositionChanged;
        PlayerInput.TouchEnded += OnTouchEnded;
    }

    /// <summary>
    /// The input events are static and outlive this object, so without unsubscribing they would
    /// keep a destroyed leader referenced and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        PlayerInput.TouchPositionChanged -= OnTouchPositionChanged;
        PlayerInput.TouchEnded -= OnTouchEnded;
    }

    protected override void OnLevelInitialized()
    {
        LevelEndReached = false;
        EndSequenceStarted = false;
        Lost = false;
        Won = false;
        // Timers and captured followers of the previous level must not reach into this one.
        StopEndSequenceTimer();
        LoseAfterStuckTimer?.StopTimer();
        _obstacleToCheck = null;
        Followers = null;
        Tally.Reset();
    }

    /// <summary>
    /// Undoes what Win and Lose leave behind: movement switched off, a kinematic body and, after a
    /// loss, a disabled shape.
    /// </summary>
    protected override void OnLevelStarted()
    {
        if (CharacterMovement is not null) CharacterMovement.Enabled = true;
        if (PhysicsBody.Alive()) PhysicsBody.IsKinematic = false;
        if (PhysicsShape.Alive()) PhysicsShape.Enabled = true;
    }

    public void Stop()
    {
        if (CharacterMovement is not null) CharacterMovement.Enabled = false;
    }

    public void OnLevelEndReached()
    {
        LevelEndReached = true;
        Win();
    }

    void OnTouchPositionChanged(Vec2 normalizedInput)
    {
        CharacterMovement?.TouchPositionChanged(normalizedInput);
        // Steering works during the whole run, but touches drive the push animation only once the
        // end sequence has begun.
        if (!EndSequenceStarted) return;
        CharacterAnimations?.OnPushStarted();
        foreach (var follower in LiveFollowers()) follower.FollowerAnimations?.OnPushStarted();
    }

    void OnTouchEnded(Vec2 normalizedInput)
    {
        CharacterMovement?.TouchEnded(normalizedInput);
        if (!EndSequenceStarted) return;
        CharacterAnimations?.OnPushEnded();
        foreach (var follower in LiveFollowers()) follower.FollowerAnimations?.OnPushEnded();
    }

    protected override void OnTriggerEnter(PhysicsShape other) => Recruit(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        Recruit(other);
        var obstacle = other.GetComponent<Obstacle>();
        if (obstacle is null) return;

        // OnCollisionStay ignores obstacles that are not active, so this must be set on first
        // contact.
        obstacle.isActive = true;
        obstacle.OnContact();
        // The push keeps touching the roller; only its first contact is heard.
        if (!EndSequenceStarted) obstacleHitChange?.Change();
        CharacterAnimations?.OnPushStarted();
        // Only the end roller puts the crowd to pushing: grazing a hazard must not stop it avoiding.
        if (obstacle.type == ObstacleType.EndObstacle)
        {
            StartEndSequence(obstacle);
            return;
        }
        // The closure keeps this contact's obstacle for the later check. With the default of 2, a
        // leader that leaves the obstacle after 1 has cleared _obstacleToCheck, and the check does
        // nothing; one still touching it at 2 loses.
        var timer = new Timer(loseAfterStuckTime, false, () => CheckStuck(obstacle));
        LoseAfterStuckTimer = timer;
        timer.StarTimer();
        _obstacleToCheck = obstacle;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var obstacle = collision.SceneObject.GetComponent<Obstacle>();
        if (obstacle is null || !obstacle.isActive || obstacle.type == ObstacleType.EndObstacle) return;
        obstacle.OnContact();
        _obstacleToCheck = obstacle;
        // With no crowd left, touching an obstacle loses at once instead of waiting for the stuck
        // timer.
        if (FollowerCount < 1) Lose();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var obstacle = collision.SceneObject.GetComponent<Obstacle>();
        if (obstacle is null || obstacle.type == ObstacleType.EndObstacle) return;
        CharacterAnimations?.OnPushEnded();
        // If another active obstacle is still being touched, its next OnCollisionStay sets the
        // field again.
        _obstacleToCheck = null;
    }

    /// <summary>
    /// Reached from both triggers and collisions, so the same runner can arrive repeatedly; the
    /// Following test skips one that has already joined. Without a live flock nobody is recruited.
    /// </summary>
    void Recruit(SceneObject other)
    {
        var follower = other.GetComponent<Follower>();
        if (follower is null || follower.Following || !Boid.Alive() || !Boid.BoidsBrain.Alive()) return;
        follower.StartFollow(Boid.BoidsBrain, this);
    }

    void CheckStuck(Obstacle obstacle)
    {
        if (_obstacleToCheck is not null && _obstacleToCheck == obstacle) Lose();
    }

    void StartEndSequence(Obstacle endObstacle)
    {
        // The roller can be hit again during the push; a second start would capture the crowd anew
        // and run another timer.
        if (EndSequenceStarted) return;
        EndSequenceStarted = true;
        // Movement measures the push from where the roller and the leader stand at this moment, so
        // it has to be told before the push moves them.
        CharacterMovement?.OnEndSequenceStarted(endObstacle);
        if (Boid.Alive()) Boid.IsPushing = true;
        Followers = GetAllFollowers();
        foreach (var follower in Followers) follower.OnEndSequenceStarted();
        if (Boid.Alive() && Boid.BoidsBrain.Alive()) Boid.BoidsBrain.PushedObject = endObstacle.SceneObject;
        GameManager.Instance?.OnEndSequenceStarted();
        EndSequenceTimer = new Timer(killFollowerTimer, true, OnEndTimerTick);
        EndSequenceTimer.StarTimer();
    }

    /// <summary>
    /// Spends the follower nearest the leader. With 3 captured followers, three ticks take one each
    /// and the fourth finds the list empty and wins, unless the level end is reached sooner.
    /// </summary>
    void OnEndTimerTick()
    {
        if (Followers is null || Followers.Count < 1 || LevelEndReached)
        {
            Win();
            return;
        }
        // Built in the same order as Followers, so the index found in one is valid in the other.
        // That holds only until the removal, which is why it comes last.
        var objects = new SceneObject[Followers.Count];
        for (int i = 0; i < objects.Length; i++) objects[i] = Followers[i].SceneObject;
        SceneObject.FindClosest(objects, out int index);
        Followers[index].Die();
        ShowSacrifice(objects[index].Position);
        HelperFunctions.RemoveAtFast(Followers, index);
    }

    // A "-1" where the runner falls, ending with the level.
    static void ShowSacrifice(Vec3 at) => CountPop.Show(-1, at + new Vec3(0f, 2f, 0f), GameManager.Instance?.ActiveLevelObject);

    List<Follower> GetAllFollowers()
    {
        var list = new List<Follower>();
        if (!Boid.Alive() || !Boid.BoidsBrain.Alive()) return list;
        foreach (var boid in Boid.BoidsBrain.AllBoids)
        {
            // The flock also contains the leader's own agent, which must not be spent as a
            // follower.
            if (boid.IsLeader) continue;
            var follower = boid.SceneObject.GetComponent<Follower>();
            if (follower is not null) list.Add(follower);
        }
        return list;
    }

    /// <summary>
    /// Loops over a copy, so a callback may change Followers meanwhile, and tests each runner only
    /// when its turn comes. Yields nothing before the end sequence has captured the crowd.
    /// </summary>
    IEnumerable<Follower> LiveFollowers()
    {
        if (Followers is null) yield break;
        foreach (var follower in Followers.ToArray())
            if (follower.Alive()) yield return follower;
    }

    void StopEndSequenceTimer()
    {
        if (EndSequenceTimer is null) return;
        EndSequenceTimer.StopTimer();
        // Detaching the handler as well keeps a tick from this timer from reaching the leader
        // after the stop.
        EndSequenceTimer.Tick -= OnEndTimerTick;
    }

    // A decided level stays decided: a late stuck check or end-sequence tick must not report the other outcome.
    public void Win()
    {
        if (Won || Lost) return;
        Won = true;
        // Movement has to be off first: while enabled, its Update writes velocity and rotation
        // each frame and would overwrite the values set below.
        if (CharacterMovement is not null) CharacterMovement.Enabled = false;
        StopEndSequenceTimer();
        if (Boid.Alive()) Boid.IsPushing = false;
        CharacterAnimations?.OnPushEnded();
        CharacterAnimations?.OnWin();
        if (PhysicsBody.Alive())
        {
            PhysicsBody.Velocity = Vec3.Zero;
            PhysicsBody.IsKinematic = true;
        }
        // Faces the leader along negative world Z, back against the direction in which a straight
        // road is run.
        SceneObject.Rotation = Quat.LookRotation(new Vec3(0f, 0f, -1f), Vec3.UnitY);
        foreach (var follower in LiveFollowers()) follower.OnWin();
        // Reported last, when the leader and crowd are already in their final state.
        GameManager.Instance?.LevelFinished(true);
    }

    public void Lose()
    {
        if (Lost || Won) return;
        Lost = true;
        // Forgetting the obstacle and stopping the timer ends the stuck check, since a loss can
        // also come from OnCollisionStay while that timer is still running.
        _obstacleToCheck = null;
        LoseAfterStuckTimer?.StopTimer();
        CharacterAnimations?.OnPushEnded();
        CharacterAnimations?.OnLose();
        if (PhysicsShape.Alive()) PhysicsShape.Enabled = false;
        if (PhysicsBody.Alive()) PhysicsBody.IsKinematic = true;
        if (Boid.Alive()) Boid.IsPushing = false;
        if (CharacterMovement is not null) CharacterMovement.Enabled = false;
        GameManager.Instance?.LevelFinished(false);
    }
}
