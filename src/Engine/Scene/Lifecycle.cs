/*
 * Turns changes in liveness, enabling and destruction into component callbacks. The Awoken and
 * EnabledCalled flags on each component record what has already run, so repeated calls do nothing
 * and OnDisable only follows an earlier OnEnable. Callbacks may change the hierarchy during a
 * walk, so the walks use copied lists. Awoken and EnabledCalled change before their callbacks run,
 * while IsDestroyed is set only after OnDestroy.
 */
namespace Engine;

/// <summary>Carries out activation, enabling and destruction, calling the lifecycle callbacks in order.</summary>
internal static class Lifecycle
{
    public static void ComponentBecameLive(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Runtime.CurrentOrNull?.Register(c);
            Invoke(c, static x => x.InvokeAwake());
        }
        // Awake may have disabled, destroyed or deactivated the component, so its state is read
        // again. If Awake turned Enabled on itself, Enable has already run and returns at once
        // here.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        Runtime.CurrentOrNull?.QueueStart(c);
        Invoke(c, static x => x.InvokeOnEnable());
    }

    public static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.InvokeOnDisable());
    }

    /// <summary>The subtree under <paramref name="root"/> became live or stopped being live.</summary>
    public static void HierarchyLiveChanged(SceneObject root, bool live)
    {
        var subtree = root.GetSubtree();
        foreach (var o in subtree)
        {
            // Going live skips descendants that are inactive themselves; an earlier callback may
            // also have flipped the state back.
            if (o.IsDestroyed || o.ActiveInHierarchy != live) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed || c.SceneObjectOrNull != o) continue;
                if (live) ComponentBecameLive(c);
                else
                {
                    // Routines also run on disabled components, so they are stopped whether or not
                    // OnDisable is due.
                    c.StopAllRoutines();
                    if (c.Awoken) Disable(c);
                }
            }
        }
        Runtime.CurrentOrNull?.NotifyHierarchyChanged(root, live);
    }

    public static void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var subtree = o.GetSubtree();
        // Disable bottom-up, then destroy.
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            foreach (var c in subtree[i].Components.ToArray())
            {
                c.StopAllRoutines();
                if (c.Awoken) Disable(c);
            }
        }
        // A separate pass, so that the subtree's OnDisable calls come before the first OnDestroy.
        // Walking the parents-first list backwards reaches children before their parents.
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var obj = subtree[i];
            foreach (var c in obj.Components.ToArray()) FinishComponent(c);
            obj.IsDestroyed = true;
            obj.RefreshLive();
        }
        o.DetachForDestroy();
        Runtime.CurrentOrNull?.NotifyHierarchyChanged(o, false);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.Awoken) Disable(c);
        FinishComponent(c);
        c.SceneObjectOrNull?.RemoveComponentInternal(c);
    }

    static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        bool awoken = c.Awoken;
        // A component that never awoke gets no OnDestroy.
        if (awoken) Invoke(c, static x => x.InvokeOnDestroy());
        c.IsDestroyed = true;
        c.IsDestroyRequested = true;
        Runtime.CurrentOrNull?.Unregister(c);
    }

    /// <summary>Runs one callback; an exception is logged and does not stop the frame.</summary>
    public static void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }
}
