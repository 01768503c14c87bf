using Engine;

namespace Vesk.Shop;

/// <summary>Every look on sale, in shop order; a look's place here is its number in the save.</summary>
[ContentType]
public sealed class LookCatalogue : Asset
{
    /// <summary>Owned looks are kept as bits of one whole number.</summary>
    public const int MaxLooks = 31;

    public List<RunnerLook?> looks = new();
}
