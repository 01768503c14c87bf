namespace Engine;

/// <summary>
/// An engine service stepped by the frame loop (physics, tweens, particles, input, UI).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public interface IRuntimeSystem
{
    int Order => 0;

    /// <summary>Before the components' physics-step callbacks.</summary>
    void BeforeFixedStep(float dt) { }

    /// <summary>After the components' physics-step callbacks (the physics world steps here).</summary>
    void FixedStep(float dt) { }

    /// <summary>Before the components' frame callbacks (input, UI events).</summary>
    void EarlyFrame() { }

    /// <summary>After routines, before posted work (tweens, effects).</summary>
    void Frame() { }

    /// <summary>After the components' after-frame callbacks.</summary>
    void LateFrame() { }

    /// <summary>After destructions of the frame were carried out.</summary>
    void EndFrame() { }

    /// <summary>An object subtree became live or stopped being live (activation, destruction, re-parenting).</summary>
    void HierarchyChanged(SceneObject root, bool live) { }

    void Shutdown() { }
}
