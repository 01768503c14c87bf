using Engine;
using Engine.Rendering;

namespace Vesk.Replay;

/// <summary>
/// A translucent leader that runs the best won run of the level being played (most coins, then the
/// shortest time) along its recorded path, from the moment the level starts. It is only looks: no
/// body, no collider, nothing the run could touch. Shown when the level was won before on the same
/// content and the ghost setting is on.
/// </summary>
public sealed class Ghost : VeskBehaviour
{
    public static readonly Color Tint = new(0.55f, 0.85f, 1f, 0.42f);

    RecordingStore? _store;
    string _contentId = "";
    Material? _material;
    PathPoint[] _path = [];
    SceneObject? _figure;
    double _startedAt = double.NaN;

    /// <summary>The ghost's figure while one runs, for tests and pictures.</summary>
    public SceneObject? Figure => _figure.Alive() ? _figure : null;

    public void Use(RecordingStore store, string contentId)
    {
        _store = store;
        _contentId = contentId;
    }

    protected override void OnLevelInitialized()
    {
        if (_figure.Alive()) Destroy(_figure);
        _figure = null;
        _startedAt = double.NaN;
        _path = [];
        var manager = GameManager.Instance;
        var levelObject = manager?.ActiveLevelObject;
        var leader = manager?.Character;
        if (_store is null || !PlayerSettings.Ghost || !levelObject.Alive() || !leader.Alive()) return;
        var best = _store.Best(LevelManager.Instance?.CurrentLevelIndex ?? 0);
        var data = levelObject.GetComponent<LevelData>();
        string name = data is not null && data.levelName.Length > 0 ? data.levelName : levelObject.Name;
        // A run on other content went another way: its path would cross this level's objects.
        if (best?.Level is not { } level || best.ContentId != _contentId || level.Name != name || best.Path.Count == 0) return;
        _path = best.Path.ToArray();
        _material ??= new Material(Tint, "Ghost") { transparent = true };
        // A root of its own, not a part of the level: nothing that looks through the level finds it.
        _figure = CopyLooks(leader.SceneObject, null, _material);
        _figure.Name = "Ghost";
        Place(0f);
    }

    protected override void OnLevelStarted() => _startedAt = Time.FrameGameTime;

    protected override void Update()
    {
        if (!_figure.Alive()) return;
        bool shown = PlayerSettings.Ghost;
        if (_figure.ActiveSelf != shown) _figure.SetActive(shown);
        Place(double.IsNaN(_startedAt) ? 0f : (float)(Time.FrameGameTime - _startedAt));
    }

    // Where the best run's leader was so long after the start, between the recorded points.
    void Place(float seconds)
    {
        if (_figure is null || _path.Length == 0) return;
        int next = Array.FindIndex(_path, p => p.Seconds > seconds);
        if (next < 0) next = _path.Length - 1;
        int previous = Math.Max(0, next - 1);
        var a = _path[previous];
        var b = _path[next];
        float t = b.Seconds > a.Seconds ? Math.Clamp((seconds - a.Seconds) / (b.Seconds - a.Seconds), 0f, 1f) : 1f;
        var position = Vec3.Lerp(a.Position, b.Position, t);
        var heading = b.Position - a.Position;
        heading.Y = 0f;
        _figure.Position = position;
        if (heading.LengthSquared() > 1e-6f) _figure.Rotation = Quat.LookRotation(Vec3.Normalize(heading), Vec3.UnitY);
    }

    // The leader's drawn parts and their poses, every one in the ghost's colour.
    static SceneObject CopyLooks(SceneObject source, SceneObject? parent, Material material)
    {
        var copy = new SceneObject(source.Name, parent);
        copy.LocalPosition = parent is null ? source.Position : source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        if (source.GetComponent<MeshRenderer>() is { IsDrawn: true } renderer)
        {
            var look = copy.AddComponent<MeshRenderer>();
            look.mesh = renderer.mesh;
            look.material = material;
            look.partMaterials = renderer.partMaterials.Select(_ => (Material?)material).ToArray();
            look.castsShadow = false;
            look.receivesShadows = false;
        }
        foreach (var child in source.Children)
            if (child.ActiveSelf) CopyLooks(child, copy, material);
        return copy;
    }
}
