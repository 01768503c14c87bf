using Engine.Rendering;

namespace Vesk.PathGeneratorScripts.Core;

public partial class PathGenerator
{
    /// <summary>A pool's dressing: every renderer of its placed pieces that wears <see cref="from"/> wears <see cref="to"/> instead.</summary>
    public class MaterialSwap
    {
        public Material? from;
        public Material? to;
    }
}
