namespace Engine;

/// <summary>Milliseconds the components' physics-step, frame and after-frame callbacks took in one frame.</summary>
public readonly record struct CallbackTimings(double FixedUpdate, double Update, double LateUpdate);
