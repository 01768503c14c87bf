namespace Engine;

/// <summary>
/// Scenes by build index. Loading replaces the current scene at the end of the frame; objects
/// marked to survive loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<int, (string Name, Action<Scene> Build)> _catalogue = new();
    int? _pendingLoad;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", -1);

    internal SceneManager() => ActiveScene = new Scene("Untitled", -1);

    /// <summary>Declares the scene with a build index; <paramref name="build"/> fills a fresh scene with its objects.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _catalogue[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _catalogue.ContainsKey(buildIndex);

    /// <summary>Requests that the scene be loaded at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_catalogue.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_catalogue.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        _pendingLoad = null;
        foreach (var root in ActiveScene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        ActiveScene = new Scene(entry.Name, buildIndex);
        entry.Build(ActiveScene);
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is int index) LoadSceneNow(index);
    }

    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Root;
        if (root._scene is null || root._scene == PersistentScene) return;
        root._scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Live objects of every loaded scene, roots first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var o in root.GetSubtree())
                    if (!o.IsDestroyed) yield return o;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    internal void DestroyAll()
    {
        foreach (var root in ActiveScene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        foreach (var root in PersistentScene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
    }
}
