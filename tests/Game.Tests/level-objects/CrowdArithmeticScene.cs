using Engine;
using Engine.Content;

namespace Game.Tests.level_objects;

/// <summary>
/// The game scene started, with the level's own objects put away, so a test decides the crowd:
/// followers made from the idle-runner template and joined to the real leader.
/// </summary>
sealed class CrowdArithmeticScene : IDisposable
{
    public readonly LevelObjectScene Level = new();
    readonly ContentLibrary _library = ContentLibrary.Open();

    public CrowdArithmeticScene() => Level.PutAwayLevelObjects();

    public static CharacterScripts.Character Leader => LevelObjectScene.Manager.Character!;

    /// <summary>Followers joined at once, standing in a block behind the leader.</summary>
    public List<Follower> Grow(int count)
    {
        var template = _library.LoadTemplate("templates/runners/idle-runner.json");
        var leader = Leader.SceneObject.Position;
        var made = new List<Follower>();
        for (int i = 0; i < count; i++)
        {
            var at = leader + new Vec3(-1.5f + 0.6f * (i % 6), 0f, -1f - 0.6f * (i / 6));
            var follower = SceneObject.Instantiate(template, at, Quat.Identity, LevelObjectScene.Manager.ActiveLevelObject).GetComponent<Follower>()!;
            follower.StartFollow(Leader.Boid!.BoidsBrain!, Leader);
            made.Add(follower);
        }
        return made;
    }

    public T Place<T>(string template, Vec3 offset) where T : Component =>
        Level.Place<T>(template, Leader.SceneObject.Position with { Y = 0f } + offset);

    /// <summary>Holds the finger still and lets the leader run until it is <paramref name="ahead"/> further on.</summary>
    public void RunOn(float ahead, float limit = 10f)
    {
        float z = Leader.SceneObject.Position.Z + ahead;
        Level.Scene.Finger.MoveTouch(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        Assert.True(Level.Game.Host.StepUntil(() => Leader.SceneObject.Position.Z > z || Leader.Lost, limit), $"the leader stopped at {Leader.SceneObject.Position}");
    }

    public void Dispose() => Level.Dispose();
}
