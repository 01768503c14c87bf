/*
 * Holds the ordered root objects of one scene and keeps each root's _scene reference in step with
 * the list.
 */
namespace Engine;

/// <summary>A loaded scene: its build index and its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    internal void AddRoot(SceneObject o)
    {
        o._scene = this;
        _roots.Add(o);
        o.RefreshLive();
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        // Cleared only if it still points here, so a root already given to another scene keeps its
        // new one.
        if (o._scene == this) o._scene = null;
        o.RefreshLive();
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
