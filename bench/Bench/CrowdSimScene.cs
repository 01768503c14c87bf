/*
 * Brings the real game to the point where a crowd of a given size is running, so that callers only
 * need to step Host. The constructor loads the game scene, taps the start button through scripted
 * input, removes the obstacles and attaches seeded runners to the leader's brain. The order is
 * fixed: leader, brain and level are read from the game's singletons only after the tap.
 */
using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Content;
using Engine.Input;
using Vesk;
using Vesk.UI;

namespace Bench;

/// <summary>
/// The real game scene with its first level started and cleared of obstacles, and a crowd of
/// shipped runners already joined behind a leader that stands at the road's centre.
/// </summary>
internal sealed class CrowdSimScene : IDisposable
{
    const int GameSceneIndex = 1;
    const float RoadWidth = 7f;
    const float Density = 1.5f;

    readonly ScriptedInput _finger = new();

    public HeadlessHost Host { get; }
    public BoidsBrain Brain { get; }
    public Character Leader { get; }

    public CrowdSimScene(int size)
    {
        Host = new HeadlessHost(seed: 7) { FrameTime = 0.02f };
        GameSetup.Initialize();
        // Equal to the frame time, so every host frame plays exactly one physics step.
        Host.Runtime.FixedDeltaTime = 0.02f;
        _finger.AttachTo(Host);
        var content = ContentLibrary.Open();
        content.RegisterScenes();
        Host.Scenes.LoadSceneNow(GameSceneIndex);
        Host.StepSeconds(1.2f);
        TapStart();
        Host.Step(5);

        Leader = GameManager.Instance!.Character!;
        Brain = Leader.Boid!.BoidsBrain!;
        var level = LevelManager.Instance!.CurrentLevel!;
        // Inactive obstacles are included so none can switch on later; the end obstacle stays.
        foreach (var obstacle in level.GetComponentsInChildren<Obstacle>(includeInactive: true))
            if (obstacle.type != ObstacleType.EndObstacle) EngineObject.DestroyImmediate(obstacle.SceneObject);

        var template = content.LoadTemplate("templates/runners/idle-runner.json");
        var random = new Random(7);
        Vec3 start = Leader.SceneObject.Position;
        // At 10.5 runners per metre, 1000 runners trail over about 95 m, starting 1 m behind the
        // leader.
        float length = size / (RoadWidth * Density);
        for (int i = 0; i < size; i++)
        {
            var at = start + new Vec3((random.NextSingle() - 0.5f) * RoadWidth, 0f, -1f - random.NextSingle() * length);
            var runner = SceneObject.Instantiate(template, at, Quat.Identity);
            runner.GetComponent<Follower>()!.StartFollow(Brain, Leader);
        }
        Host.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames so that the interface sees both. The main menu
    /// must already be active, which is why the constructor plays 1.2 seconds first.
    /// </summary>
    void TapStart()
    {
        var menu = (MainMenu)VeskUI.Instance!.ActiveElementDictionary[UIElementType.MainMenu];
        var centre = menu.startButton!.GetComponent<Engine.UI.Graphic>()!.ScreenRect.Center;
        _finger.TouchDown(0, centre);
        Host.Step();
        _finger.TouchUp(0);
        Host.Step();
    }

    /// <summary>
    /// The brain's list holds the leader too, so one is taken off.
    /// </summary>
    public int CrowdCount => Brain.AllBoids.Count - 1;

    public void Dispose() => Host.Dispose();
}
