using Engine;
using Engine.Rendering;

namespace Vesk.Shop;

/// <summary>One look the crowd can wear: its shirt colours, an optional hat, and its price in coins.</summary>
[ContentType]
public sealed class RunnerLook : Asset
{
    /// <summary>The name the shop shows.</summary>
    public string title = "";
    public int price;
    public Material? crowdMaterial;
    public Material? leaderMaterial;
    /// <summary>Worn on every runner's head; none for no hat.</summary>
    public SceneObject? hat;
}
