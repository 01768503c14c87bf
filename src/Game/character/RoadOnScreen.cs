using Engine;
using Engine.Rendering;

namespace CharacterScripts;

/// <summary>
/// Where the leader's playable road lies across the screen, level with the leader, so a finger
/// maps to the lane under it whatever the window's shape.
/// </summary>
public readonly record struct RoadOnScreen(float Left, float Right)
{
    /// <summary>The road's left and right playable edges level with the leader, in screen pixels; false when the camera cannot show them.</summary>
    public static bool TryFind(Camera? camera, CharacterMovement? movement, out RoadOnScreen road)
    {
        road = default;
        if (!camera.Alive() || !movement.Alive() || movement.totalRoadWidth <= 0f) return false;
        var at = movement.Road.Locate(movement.SceneObject.Position);
        Vec3 half = at.Right * (movement.totalRoadWidth * 0.5f);
        Vec3 left = camera.WorldToScreenPoint(at.Centre - half), right = camera.WorldToScreenPoint(at.Centre + half);
        if (left.Z <= camera.nearClipPlane || right.Z <= camera.nearClipPlane || MathF.Abs(right.X - left.X) < 1f) return false;
        road = new RoadOnScreen(left.X, right.X);
        return true;
    }

    /// <summary>The steering input (-1 left edge, 1 right edge) for a finger at <paramref name="screenX"/>.</summary>
    public float InputAt(float screenX) => Math.Clamp(2f * (screenX - Left) / (Right - Left) - 1f, -1f, 1f);

    /// <summary>Where to put the finger for a steering input.</summary>
    public float ScreenXFor(float input) => Left + (Math.Clamp(input, -1f, 1f) + 1f) * 0.5f * (Right - Left);
}
