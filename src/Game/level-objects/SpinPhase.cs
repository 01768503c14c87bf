using Engine;
using Engine.Animation;

/// <summary>
/// Starts a pickup's spin part-way through its turn by the pickup's place in its row, so a row of
/// coins never turns edge-on all at once (edge-on, a row reads as a line of yellow bars).
/// </summary>
[ContentType]
public sealed class SpinPhase : Component
{
    /// <summary>The fraction of a turn each next pickup in a row is ahead; the golden section spreads any row evenly.</summary>
    public float step = 0.381966f;
    /// <summary>The pickup whose place in its row sets the phase; none is this object.</summary>
    public SceneObject? pickup;

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.shortNameHash == 0 || !state.loop) return;
        int index = (pickup ?? SceneObject).SiblingIndex;
        float phase = index * step;
        animator.Play(state.shortNameHash, 0, phase - MathF.Floor(phase));
    }
}
