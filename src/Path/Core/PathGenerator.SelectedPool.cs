namespace Vesk.PathGeneratorScripts.Core;

public partial class PathGenerator
{
    /// <summary>A pool to generate from, and how many levels.</summary>
    public class SelectedPool
    {
        /// <summary>Index into <see cref="levelPools"/>.</summary>
        public int poolIndex;
        public int generateCount = 1;
    }
}
