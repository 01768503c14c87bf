namespace Engine;

/// <summary>
/// An entity of the scene hierarchy: a transform, a name, a tag, a layer, an active flag and
/// attached components. Objects made with <c>new</c> join the active scene; templates are
/// detached hierarchies that never receive lifecycle calls until instantiated.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    string _name;
    bool _activeSelf = true;
    // Active in the hierarchy, kept up to date by every change that can alter it, so the frame loop never walks to the root.
    bool _live;
    internal Scene? _scene;

    public string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = Untagged;
    int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    /// <summary>Counts layer changes of every object, so indexes by layer know when to rebuild.</summary>
    internal static int LayerChanges { get; private set; }

    /// <summary>Creates an object at the root of the active scene (or detached when no scene is running).</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.CurrentOrNull?.SceneManager.ActiveScene) { }

    public SceneObject(string name, SceneObject? parent) : this(name, parent is null ? Runtime.CurrentOrNull?.SceneManager.ActiveScene : null)
    {
        if (parent is not null) SetParent(parent, false);
    }

    SceneObject(string name, Scene? scene)
    {
        _name = name;
        scene?.AddRoot(this);
    }

    /// <summary>A detached object: part of a template, outside every scene.</summary>
    public static SceneObject CreateDetached(string name) => new(name, (Scene?)null);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The scene of this object's root; none for templates.</summary>
    public Scene? Scene => Root._scene;

    public bool IsInScene => Scene is not null;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _live;

    /// <summary>Works out again whether this object is live, and its descendants where that changed.</summary>
    internal void RefreshLive()
    {
        bool live = _activeSelf && !IsDestroyed && (_parent is null ? _scene is not null : _parent._live);
        if (live == _live) return;
        _live = live;
        foreach (var child in _children) child.RefreshLive();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasLive = _live;
        _activeSelf = value;
        RefreshLive();
        if (wasLive != _live) Lifecycle.HierarchyLiveChanged(this, _live);
    }

    public override string ToString() => $"{Name} ({InstanceId})";

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string Path
    {
        get
        {
            var names = new Stack<string>();
            for (SceneObject? o = this; o is not null; o = o._parent) names.Push(o.Name);
            return string.Join('/', names);
        }
    }

    internal override void DestroyNow() => Lifecycle.DestroyObject(this);

    // Creating an instance of a template.
    public static SceneObject Instantiate(SceneObject template) =>
        Instantiation.Instantiate(template, null, null, null, true);

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent, bool active = true) =>
        Instantiation.Instantiate(template, null, null, parent, active);

    public static SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, SceneObject? parent = null, bool active = true) =>
        Instantiation.Instantiate(template, position, rotation, parent, active);

    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiation.Instantiate(templateComponent.SceneObject, null, null, parent, true);
        return (T)Instantiation.FindCounterpart(templateComponent, templateComponent.SceneObject, copy);
    }
}

public sealed partial class SceneObject
{
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        RefreshLive();
    }

    internal void SetParentSilently(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
        RefreshLive();
    }

    internal void AddComponentSilently(Component c) => _components.Add(c);

    /// <summary>Places a fresh detached copy under its parent (or the active scene) and brings it to life.</summary>
    internal void AttachCopy(SceneObject? parent, SceneObject template, Vec3? position, Quat? rotation)
    {
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            RefreshLive();
        }
        else
        {
            var scene = Runtime.CurrentOrNull?.SceneManager.ActiveScene;
            scene?.AddRoot(this);
        }
        if (position is Vec3 p) Position = p;
        if (rotation is Quat r) Rotation = r;
        if (position is null && rotation is null && parent is null && template.Parent is not null)
        {
            Position = template.Position;
            Rotation = template.Rotation;
        }
        if (ActiveInHierarchy) Lifecycle.HierarchyLiveChanged(this, true);
    }
}
