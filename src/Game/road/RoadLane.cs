namespace Vesk.Roads;

/// <summary>
/// A stretch of road narrower than the whole: from <see cref="from"/> to <see cref="to"/> along
/// the road the leader runs only between <see cref="min"/> and <see cref="max"/> across it
/// (positive to the right). Lanes over the same stretch lie side by side, split by what stands
/// between them. A lane with a <see cref="taper"/> is reached by a funnel of that length, so
/// that a crowd coming from the whole road's width is squeezed onto it before it starts.
/// Written by the level generator.
/// </summary>
[Serializable]
public class RoadLane
{
    public float from;
    public float to;
    public float min;
    public float max;
    public float taper;
}
