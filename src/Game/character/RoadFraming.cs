using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

/// <summary>
/// Stands the camera rig further back on a screen too narrow to show the whole road beside the
/// leader, so both road edges, and a finger over them, are always on screen; a wide screen keeps
/// the rig where it is.
/// </summary>
[ContentType]
public sealed class RoadFraming : VeskBehaviour
{
    public Camera? camera;
    public CameraFollow? follow;
    public Character? character;
    /// <summary>Screen share kept clear beside each road edge.</summary>
    public float margin = 0.03f;
    public float maxScale = 2f;
    /// <summary>How fast the rig settles at its distance, per second.</summary>
    public float sharpness = 6f;

    protected override void LateUpdate()
    {
        if (!follow.Alive() || !character.Alive()) return;
        if (!RoadOnScreen.TryFind(camera, character.CharacterMovement, out var road)) return;
        float allowed = Screen.Width * (1f - 2f * margin);
        float span = MathF.Abs(road.Right - road.Left);
        float goal = Math.Clamp(follow.offsetScale * span / MathF.Max(1f, allowed), 1f, maxScale);
        float dt = Time.UnscaledDeltaTime;
        follow.offsetScale += (goal - follow.offsetScale) * (sharpness > 0f ? 1f - MathF.Exp(-sharpness * dt) : 1f);
    }
}
