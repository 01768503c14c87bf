using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Input;
using Vesk;
using Vesk.UI;

namespace Game.Tests;

/// <summary>The game's own content scenes on a headless engine, with a scripted finger.</summary>
public sealed class GameScene : IDisposable
{
    public const int GameSceneIndex = 1;

    public GameHost Game { get; }
    public ScriptedInput Finger { get; } = new();

    public GameScene(string? dataDirectory = null, string? contentDirectory = null)
    {
        Game = new GameHost(dataDirectory);
        Finger.AttachTo(Game.Host);
        (contentDirectory is null ? ContentLibrary.Open() : new ContentLibrary(contentDirectory)).RegisterScenes();
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Loads the game scene; <paramref name="beforeFirstFrame"/> may change it before the game manager starts.</summary>
    public void Load(Action? beforeFirstFrame = null)
    {
        Game.Host.Scenes.LoadSceneNow(GameSceneIndex);
        beforeFirstFrame?.Invoke();
        Game.Step();
    }

    public static GameManager Manager => GameManager.Instance!;
    public static LevelManager Levels => LevelManager.Instance!;
    public static VeskUI UI => VeskUI.Instance!;

    public T Active<T>(UIElementType kind) where T : UIElement => (T)UI.ActiveElementDictionary[kind];

    public bool Showing(UIElementType kind) => UI.ActiveElementDictionary[kind].UIObject!.ActiveSelf;

    public float FadeAlpha => UI.FadeImage!.Image!.color.A;
    public bool FadeShown => UI.FadeImage!.UIObject!.ActiveSelf;

    /// <summary>Taps the centre of a button's rectangle with a finger, as a player would.</summary>
    public void Tap(Engine.UI.Button button)
    {
        var centre = button.GetComponent<Engine.UI.Graphic>()!.ScreenRect.Center;
        Finger.TouchDown(0, centre);
        Game.Step();
        Finger.TouchUp(0);
        Game.Step();
    }

    public void Wait(float seconds) => Game.StepSeconds(seconds);

    /// <summary>The level reports in the events file of the current data folder, or of the one given.</summary>
    public static IReadOnlyList<(string Event, string? Level)> Reports(string? dataDirectory = null)
    {
        string path = dataDirectory is null ? PublisherService.FilePath : Path.Combine(dataDirectory, PublisherService.FileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(line =>
        {
            var record = JsonSerializer.Deserialize<Dictionary<string, string>>(line)!;
            return (record["event"], record.GetValueOrDefault("level"));
        }).ToList();
    }
}
