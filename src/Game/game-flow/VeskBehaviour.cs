using Engine;

namespace Vesk;

/// <summary>
/// Base of every component that reacts to the course of a level. Keeps the registry of such
/// components and dispatches the four level events to them in registration order.
/// </summary>
public abstract class VeskBehaviour : Component
{
    public static readonly List<VeskBehaviour> Behaviours = new();

    protected virtual void OnLevelInitialized() { }
    protected virtual void OnLevelStarted() { }
    protected virtual void OnLevelFinished(bool success) { }
    protected virtual void OnLevelClosed() { }

    protected override void Awake() => Behaviours.Add(this);

    protected override void OnDestroy() => Behaviours.Remove(this);

    public static void TriggerLevelInitialized() => Dispatch(static b => b.OnLevelInitialized());
    public static void TriggerLevelStarted() => Dispatch(static b => b.OnLevelStarted());
    public static void TriggerLevelFinished(bool success) => Dispatch(b => b.OnLevelFinished(success));
    public static void TriggerLevelClosed() => Dispatch(static b => b.OnLevelClosed());

    // The count is read before every call, so handlers may add or remove components mid-pass.
    static void Dispatch(Action<VeskBehaviour> handler)
    {
        for (int i = 0; i < Behaviours.Count; i++)
        {
            var behaviour = Behaviours[i];
            try { handler(behaviour); }
            catch (Exception e) { Log.Exception(e, behaviour); }
        }
    }
}
