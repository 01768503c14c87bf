using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Game.Tests.crowd;
using Vesk;
using Vesk.Roads;

namespace Game.Tests.Character;

/// <summary>
/// A small straight level built in code: input, a leader with all its parts, a brain that does not
/// steer (so runners stay where a test puts them), and helpers for runners and obstacles.
/// </summary>
sealed class LeaderLevel : IDisposable
{
    public readonly GameHost Game = new();
    public readonly ScriptedInput Input = new();
    public readonly CharacterScripts.Character Leader;
    public readonly BoidsBrain Brain;
    public readonly SceneObject Start = new("Start");
    public readonly SceneObject End = new("End") { Position = new Vec3(0f, 0f, 100f) };
    readonly BoidSettings _settings = new() { lockY = true };

    public LeaderLevel()
    {
        Input.AttachTo(Game.Host);
        var input = new SceneObject("Input");
        input.AddComponent<TouchDetector>();
        input.AddComponent<PlayerInput>();

        var leader = new SceneObject("Leader");
        RunnerBody.AddTo(leader, trigger: false);
        leader.AddComponent<Boid>().settings = [_settings];
        leader.AddComponent<CharacterMovement>();
        leader.AddComponent<CharacterAnimations>();
        leader.AddComponent<CharacterPortalUser>();
        Leader = leader.AddComponent<CharacterScripts.Character>();

        Brain = new SceneObject("Brain").AddComponent<BoidsBrain>();
        Brain.leader = Leader.Boid;
    }

    /// <summary>Gives the level's brain the game's own flocking, so the crowd steers for real; returns the crowd's settings.</summary>
    public BoidSettings[] SteerWithTheGamesFlock()
    {
        var library = new ContentLibrary(ContentRoot.Locate());
        var shipped = library.LoadTemplate("templates/crowd/boids-brain.json").GetComponent<BoidsBrain>()!;
        (Brain.followLeaderBehaviour, Brain.alignWithLeaderBehaviour, Brain.avoidCollisionBehaviour, Brain.boidBehaviours, Brain.simulate) =
            (shipped.followLeaderBehaviour, shipped.alignWithLeaderBehaviour, shipped.avoidCollisionBehaviour, shipped.boidBehaviours, true);
        return CrowdRun.SettingsFiles.Select(library.LoadAsset<BoidSettings>).ToArray();
    }

    public PhysicsBody Body => Leader.PhysicsBody!;
    public CharacterMovement Movement => Leader.CharacterMovement!;

    /// <summary>Places the leader (on <paramref name="road"/> when given), then raises level initialized and level started.</summary>
    public void Begin(RoadPath? road = null)
    {
        Movement.InitializeLevel(Start, End, road);
        VeskBehaviour.TriggerLevelInitialized();
        VeskBehaviour.TriggerLevelStarted();
        PlayerInput.Instance!.Enable(true);
        Game.Step();
    }

    /// <summary>Finger down (or moved) at this fraction of the screen width.</summary>
    public void Touch(float xFraction) => Input.MoveTouch(1, new Vec2(xFraction * Screen.Width, Screen.Height * 0.3f));

    public void Lift() => Input.TouchUp(1);

    public Follower AddRunner(Vec3 position, string name = "Runner")
    {
        var o = new SceneObject(name) { Position = position };
        RunnerBody.AddTo(o, trigger: true);
        o.AddComponent<Boid>().settings = [_settings];
        var collector = o.AddComponent<Collector>();
        o.AddComponent<FollowerAnimations>();
        o.AddComponent<FollowerPortalUser>();
        var follower = o.AddComponent<Follower>();
        follower.collector = collector;
        return follower;
    }

    /// <summary>A follower already in the crowd, without touching it.</summary>
    public Follower AddFollower(Vec3 position, string name = "Follower")
    {
        var follower = AddRunner(position, name);
        follower.StartFollow(Brain, Leader);
        return follower;
    }

    public Obstacle AddObstacle(Vec3 position, ObstacleType type, bool active = true, Vec3? size = null)
    {
        var o = new SceneObject(type.ToString()) { Position = position };
        o.AddComponent<BoxShape>().size = size ?? new Vec3(2f, 1.5f, 1f);
        var obstacle = o.AddComponent<Obstacle>();
        obstacle.type = type;
        obstacle.isActive = active;
        obstacle.radius = 0.5f;
        return obstacle;
    }

    public void Dispose() => Game.Dispose();
}
