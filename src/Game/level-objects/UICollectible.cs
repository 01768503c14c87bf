using Engine;
using Engine.Tweening;
using Vesk.UI;

/// <summary>
/// The icon of a collected pickup: flies from the pickup's place on screen to the coin counter, then
/// goes away. Over the win panel (the level end's gems) it lands on the panel's coin instead, drawn
/// under the panel's texts so it never hides the total.
/// </summary>
[ContentType]
public sealed class UICollectible : Component
{
    public float reachTime = 1f;

    bool _onPanel;

    public void Collected(Vec3 position)
    {
        var ui = VeskUI.Instance;
        WinPanel? panel = ui.Alive() && ui.ActiveElementDictionary.TryGetValue(UIElementType.WinPanel, out var element) ? element as WinPanel : null;
        SceneObject? layer = null;
        Vec2 landing = default;
        _onPanel = panel is not null && panel.TryGetLanding(out layer, out landing);
        if (_onPanel)
        {
            SceneObject.SetParent(layer, worldPositionStays: false);
            SceneObject.SiblingIndex = 0;
        }
        else if (ui.Alive()) SceneObject.SetParent(ui.SceneObject, worldPositionStays: false);
        var game = GameManager.Instance;
        if (game.Alive() && game.camera.Alive()) SceneObject.Position = game.camera.WorldToScreenPoint(position);
        Vec3 target = SceneObject.Position;
        if (_onPanel) target = new Vec3(landing, target.Z);
        else if (game.Alive() && game.uICollectibleTarget.Alive())
        {
            Vec2 screen = game.uICollectibleTarget.ScreenPosition;
            target = new Vec3(screen, game.uICollectibleTarget.SceneObject.Position.Z);
        }
        Tween.Move(SceneObject, target, reachTime).SetEase(Ease.InOutQuad).OnComplete(TargetReached);
        // Shrinks into the panel's coin rather than covering it.
        if (_onPanel) Tween.Scale(SceneObject, SceneObject.LocalScale * LandingScale, reachTime).SetEase(Ease.InQuad);
        else
        {
            // Picked up beside the crowd's badge: starts small and grows as it leaves, so it never hides the count.
            Vec3 full = SceneObject.LocalScale;
            SceneObject.LocalScale = full * StartScale;
            Tween.Scale(SceneObject, full, reachTime * GrowShare).SetEase(Ease.OutQuad);
        }
    }

    const float LandingScale = 0.5f;
    const float StartScale = 0.25f;
    const float GrowShare = 0.4f;

    void TargetReached() => Destroy(SceneObject);

    protected override void OnDisable()
    {
        Tween.Kill(SceneObject);
        // A panel closed under a flying icon would show it again, frozen, the next time it opens.
        if (_onPanel && !SceneObject.ActiveInHierarchy) Destroy(SceneObject);
    }
}
