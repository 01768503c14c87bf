using Engine;
using Engine.Content;
using Engine.Physics;
using Vesk;
using Vesk.UI;

namespace Game.Tests.level_objects;

/// <summary>
/// The game scene started by tapping play, with level objects placed from their templates and
/// runners moved by setting their velocity: a stand-in leader (a <see cref="CharacterScripts.Character"/>)
/// and crowd members (a <see cref="Collector"/>, no character).
/// </summary>
sealed class LevelObjectScene : IDisposable
{
    public readonly GameScene Scene = new();
    readonly ContentLibrary _library = ContentLibrary.Open();

    public LevelObjectScene()
    {
        Scene.Game.Host.Runtime.FixedDeltaTime = 0.02f;
        Scene.Load();
        Scene.Wait(1.2f);
        Scene.Tap(Scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
    }

    public GameHost Game
    {
        get
        {
            OnGameThread();
            return Scene.Game;
        }
    }

    // xunit runs each test body under a context of its own, which would keep the test waiting for every
    // async void the game starts (delayed destruction of detached effects) and resume awaits outside
    // the frames. The test thread steps the game, so it takes the game's main-thread context.
    void OnGameThread()
    {
        var main = Scene.Game.Host.Runtime.MainContext;
        if (SynchronizationContext.Current != main) SynchronizationContext.SetSynchronizationContext(main);
    }
    /// <summary>
    /// Puts away the level's own idle runners, hazards, gates and rivals, so the crowd and the coins are
    /// only what the test makes.
    /// </summary>
    public void PutAwayLevelObjects()
    {
        var level = Manager.ActiveLevelObject!;
        foreach (var runner in level.GetComponentsInChildren<Follower>())
            if (!runner.Following) runner.SceneObject.SetActive(false);
        foreach (var obstacle in level.GetComponentsInChildren<Obstacle>())
            if (obstacle.type != ObstacleType.EndObstacle) obstacle.SceneObject.SetActive(false);
        foreach (var gate in level.GetComponentsInChildren<CoinMultiplier>()) gate.SceneObject.SetActive(false);
        foreach (var gate in level.GetComponentsInChildren<RunnerGate>()) gate.SceneObject.SetActive(false);
        foreach (var rivals in level.GetComponentsInChildren<RivalCrowd>()) rivals.SceneObject.SetActive(false);
    }

    public static GameManager Manager => GameScene.Manager;
    public static VeskUI UI => GameScene.UI;
    public IEnumerable<LogEntry> Problems => Game.Log.Where(e => e.Level >= LogLevel.Warning);

    public SceneObject Place(string template, Vec3 position)
    {
        OnGameThread();
        return SceneObject.Instantiate(_library.LoadTemplate(template), position, Quat.Identity, Manager.ActiveLevelObject);
    }

    public T Place<T>(string template, Vec3 position) where T : Component => Place(template, position).GetComponentInChildren<T>()!;

    public CharacterScripts.Character Leader(Vec3 position) =>
        Runner("Stand-in Leader", position, GameLayers.Player, trigger: false).AddComponent<CharacterScripts.Character>();

    public Collector Member(Vec3 position, string name = "Member")
    {
        var collector = Runner(name, position, GameLayers.Follower, trigger: true).AddComponent<Collector>();
        return collector;
    }

    SceneObject Runner(string name, Vec3 position, int layer, bool trigger)
    {
        OnGameThread();
        var o = new SceneObject(name) { Position = position, Layer = layer };
        RunnerBody.AddTo(o, trigger);
        return o;
    }

    /// <summary>Runs the object along +z at this speed until it has passed <paramref name="z"/>.</summary>
    public void RunPast(Component runner, float z, float speed = 6f)
    {
        var body = runner.GetComponent<PhysicsBody>()!;
        Assert.True(Game.Host.StepUntil(() =>
        {
            if (!body.IsKinematic) body.Velocity = new Vec3(0, 0, speed);
            return runner.SceneObject.Position.Z > z;
        }, 10f), $"{runner.Name} did not get past z {z}");
        if (!body.IsKinematic) body.Velocity = Vec3.Zero;
    }

    public void Dispose() => Scene.Dispose();
}
