using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// Marks the stretches of a piece narrower than the whole road: a bridge, lanes split by a barrier.
/// In the piece's own space: z from its start marker, x across (positive to the right). The level's
/// record carries them on to the game, which keeps leader and crowd on them.
/// </summary>
[ContentType]
public sealed class LaneMarks : Component
{
    public PieceLane[] lanes = [];
    /// <summary>The lanes are reached from the whole road's width by a funnel, whose length the generator's configuration gives.</summary>
    public bool funnel;
    /// <summary>The funnel's length as the generator set it; 0 without a funnel.</summary>
    public float taper;

    /// <summary>One lane: from z <see cref="from"/> to <see cref="to"/>, between x <see cref="min"/> and <see cref="max"/>.</summary>
    [Serializable]
    public class PieceLane
    {
        public float from;
        public float to;
        public float min;
        public float max;
    }
}
