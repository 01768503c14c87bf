namespace Vesk.PathGeneratorScripts.Core;

public partial class PathGenerator
{
    /// <summary>The pieces one kind of level is built from.</summary>
    public class Pool
    {
        public string name = "";
        /// <summary>Candidate first pieces.</summary>
        public PathComponent[] startPaths = [];
        /// <summary>Ordinary pieces.</summary>
        public PathComponent[] paths = [];
        public CountedPaths[] pathSets = [];
        /// <summary>Candidate last pieces.</summary>
        public PathComponent[] endPaths = [];
        /// <summary>Candidate last pieces of bonus levels.</summary>
        public PathComponent[] bonusEndPaths = [];
        /// <summary>Bounds (both included) of the number of pieces between start and end.</summary>
        public int minPathCount;
        public int maxPathCount;
        /// <summary>Chance, per piece, of taking it from a counted set rather than from <see cref="paths"/>.</summary>
        public float chanceToPickFromCounted;
        /// <summary>The materials this pool's levels wear instead of the pieces' own (its road, its props).</summary>
        public MaterialSwap[] materialSwaps = [];
        /// <summary>The sums of this pool's runner gates and the sizes of its rival crowds.</summary>
        public CrowdPlan crowd = new();
    }
}
