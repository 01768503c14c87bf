/*
 * Maintains the tree of scene objects through a parent link on each child and an ordered child
 * list on each parent, which must change together. An object without a parent is listed as a root
 * by its scene, or is detached if it has none. SetParent relinks, refreshes liveness and settles
 * the placement before it triggers lifecycle callbacks, so these see the final state. GetSubtree
 * supplies the order that the lifecycle and copying code depend on.
 */
namespace Engine;

public sealed partial class SceneObject
{
    SceneObject? _parent;
    readonly List<SceneObject> _children = new();

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : _scene?.IndexOfRoot(this) ?? 0;
        set
        {
            if (_parent is null) return;
            _parent._children.Remove(this);
            // The index counts positions after the removal: moving A to 2 in [A, B, C] leaves [B,
            // C] and then gives [B, C, A]. Larger values are clamped to the end.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    /// <summary>Re-parents; keeps the world placement when asked, else the local one. Null moves to the scene root.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || IsDestroyed) return;
        // The walk starts at the new parent itself, so parenting an object to itself is refused as
        // well.
        for (SceneObject? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented to its own descendant '{parent!.Name}'.");

        Vec3 worldPos = Position;
        Quat worldRot = Rotation;
        Vec3 worldScale = LossyScale;
        bool wasLive = ActiveInHierarchy;
        Scene? oldScene = Scene;

        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);

        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else oldScene?.AddRoot(this);
        RefreshLive();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vec3 parentScale = parent?.LossyScale ?? Vec3.One;
            // A world scale of 2 under a parent scale of 4 gives a local 0.5; a zero parent axis
            // gives 0 instead of a division by zero.
            LocalScale = new Vec3(
                parentScale.X == 0f ? 0f : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? 0f : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? 0f : worldScale.Z / parentScale.Z);
        }
        else
        {
            // The local values stay, but the world placement may have changed, so the version is
            // still bumped.
            Touch();
        }

        bool isLive = _live;
        if (wasLive != isLive) Lifecycle.HierarchyLiveChanged(this, isLive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        // Takes the first child with the name at each level and never goes back: if only the
        // second of two "Body" children has a "Head", "Body/Head" gives null. An empty path
        // returns this object.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current!._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (this object excluded) for a name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object and all descendants, parents before children.</summary>
    public List<SceneObject> GetSubtree()
    {
        var list = new List<SceneObject>();
        CollectSubtree(list);
        return list;
    }

    internal void CollectSubtree(List<SceneObject> list)
    {
        list.Add(this);
        foreach (var c in _children) c.CollectSubtree(list);
    }

    /// <summary>
    /// SetParent cannot do this, as it returns early for an object already marked destroyed.
    /// Descendants stay linked below this object.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = null;
        _scene = null;
        RefreshLive();
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);
}
