namespace Vesk.PathGeneratorScripts.Core;

public partial class PathGenerator
{
    /// <summary>How the pieces' narrower stretches are laid: see <see cref="LaneMarks"/>.</summary>
    public class LaneSettings
    {
        /// <summary>Length of the funnel before a lane reached from the whole road.</summary>
        public float taper = 6f;
        /// <summary>The narrowest a lane may be: a crowd must still pass.</summary>
        public float minWidth = 3f;
        /// <summary>The widest the road is; no lane reaches past its edges.</summary>
        public float roadWidth = 10f;
    }

    public LaneSettings lanes = new();
}
