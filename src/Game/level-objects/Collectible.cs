using Engine;
using Engine.Physics;
using Vesk.UI;

/// <summary>
/// A coin or gem lying in the level. Anything carrying a collector that is switched on picks it up on
/// contact, once: its value goes to the level's coins and an icon flies from it to the coin counter.
/// </summary>
[ContentType]
public sealed class Collectible : Component
{
    public int value = 1;
    public SceneObject? uiCollectibleTemplate;
    public ChangeData collectedChange = new();

    public bool Collected { get; private set; }

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        if (other.SceneObject.GetComponent<ICollector>() is { CanCollect: true }) Collect();
    }

    public void Collect()
    {
        if (Collected) return;
        Collected = true;
        var ui = VeskUI.Instance;
        if (ui.Alive()) ui.InLevelCoinAmount += value;
        collectedChange?.Change();
        if (!uiCollectibleTemplate.Alive()) return;
        var icon = SceneObject.Instantiate(uiCollectibleTemplate);
        icon.GetComponent<UICollectible>()?.Collected(SceneObject.Position);
    }
}
