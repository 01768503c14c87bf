namespace Engine.UI;

/// <summary>Finds and calls pointer handlers on scene objects.</summary>
internal static class UIEvents
{
    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled handler of the kind.</summary>
    public static SceneObject? Handler<T>(SceneObject start) where T : class, IEventSystemHandler
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
            if (Has<T>(o)) return o;
        return null;
    }

    static bool Has<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the kind on the object; a failing handler is logged.</summary>
    public static void Execute<T>(SceneObject o, Action<T> call) where T : class, IEventSystemHandler
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }
}
