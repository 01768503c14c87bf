/*
 * Moves the icon in screen coordinates with one tween, started by Collected, which Collectible
 * calls on a fresh copy; the tween's completion destroys the icon.
 */
using Engine;
using Engine.Tweening;
using Vesk.UI;

/// <summary>The icon of a collected pickup: flies from the pickup's place on screen to the coin counter, then goes away.</summary>
[ContentType]
public sealed class UICollectible : Component
{
    public float reachTime = 1f;

    public void Collected(Vec3 position)
    {
        var ui = VeskUI.Instance;
        if (ui.Alive()) SceneObject.SetParent(ui.SceneObject, worldPositionStays: false);
        var game = GameManager.Instance;
        if (game.Alive() && game.camera.Alive()) SceneObject.Position = game.camera.WorldToScreenPoint(position);
        // The target starts as the icon's own place, so without a counter to fly to the tween
        // still runs for reachTime and its completion still removes the icon.
        Vec3 target = SceneObject.Position;
        if (game.Alive() && game.uICollectibleTarget.Alive())
        {
            Vec2 screen = game.uICollectibleTarget.ScreenPosition;
            target = new Vec3(screen, game.uICollectibleTarget.SceneObject.Position.Z);
        }
        Tween.Move(SceneObject, target, reachTime).SetEase(Ease.InOutQuad).OnComplete(TargetReached);
    }

    void TargetReached() => Destroy(SceneObject);

    protected override void OnDisable() => Tween.Kill(SceneObject);
}
