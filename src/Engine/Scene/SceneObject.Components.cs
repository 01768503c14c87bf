/*
 * Keeps the components attached to a scene object and answers lookups by type. The AddComponent
 * overloads all end in the one that takes an instance, which attaches it, lists it and then wakes
 * it if the object is live. Lookups go in list order and pass over destroyed components, which
 * stay in the list when their whole object is destroyed. Searches through children and parents use
 * their own active test, which needs no scene.
 */
namespace Engine;

public sealed partial class SceneObject
{
    readonly List<Component> _components = new();

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (e.g. by the content loader); it must not belong to another object.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObjectOrNull is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        // Runs last, so Awake can already find this component and its owner. On an object that is
        // not live, Awake waits until the object becomes live.
        if (ActiveInHierarchy) Lifecycle.ComponentBecameLive(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, as the constraint only asks for a reference type; the first match
        // wins.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>On this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchyIgnoringScene)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Children are still visited when this object is inactive, but their own test walks up
        // through it, so without includeInactive they fail too.
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Can stop here, since one inactive object makes its whole subtree inactive.
        if (!includeInactive && !ActiveInHierarchyIgnoringScene) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>On this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (SceneObject? o = this; o is not null; o = o._parent)
        {
            // Skips rather than stops: with an inactive child under an active parent, the child is
            // passed over and the parent's component is found.
            if (!includeInactive && !o.ActiveInHierarchyIgnoringScene) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // Searches within templates treat the template as if it were live.
    bool ActiveInHierarchyIgnoringScene
    {
        get
        {
            for (SceneObject? o = this; o is not null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }
}
