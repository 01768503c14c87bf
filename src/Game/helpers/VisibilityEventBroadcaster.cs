using Engine;

namespace Vesk.Helpers;

/// <summary>
/// Raises scene-wired events when its object's renderer becomes visible to a camera or invisible to
/// all of them; whatever decides visibility calls <see cref="OnBecameVisible"/> and <see cref="OnBecameInvisible"/>.
/// Nothing happens outside play or while the object is inactive.
/// </summary>
[ContentType]
public sealed class VisibilityEventBroadcaster : Component
{
    public SceneEvent? onBecomeVisible;
    public SceneEvent? onBecomeInvisible;

    public void OnBecameVisible()
    {
        if (Raises) onBecomeVisible?.Invoke();
    }

    public void OnBecameInvisible()
    {
        if (Raises) onBecomeInvisible?.Invoke();
    }

    bool Raises => Application.IsPlaying && !IsDestroyed && IsAttached && SceneObject.ActiveInHierarchy;
}
