namespace Engine.Rendering;

/// <summary>What fills the screen behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings.skybox"/>, or the background colour without one.</summary>
    Skybox,
    SolidColor,
}

/// <summary>
/// A view into the scene from its object, looking along the object's forward axis. Screen points
/// are in pixels of <see cref="Screen"/>: x from the left, y from the bottom, z the depth in world
/// units in front of the camera.
/// </summary>
[ContentType]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);

    /// <summary>The earliest created live, enabled camera tagged "MainCamera", else the earliest camera; none without cameras.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Current?.Cameras;
            if (cameras is null) return null;
            return cameras.Earliest(static c => c.SceneObject.CompareTag(MainCameraTag)) ?? cameras.Earliest();
        }
    }

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);
    public float Aspect => PixelWidth / (float)PixelHeight;

    float FocalScale => 1f / MathF.Tan(MathUtil.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Projects a world point to the screen; points behind the camera get a negative depth.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var o = SceneObject;
        Vec3 local = Vec3.Transform(world - o.Position, Quat.Inverse(o.Rotation));
        float ndcX, ndcY;
        if (orthographic)
        {
            ndcX = local.X / (orthographicSize * Aspect);
            ndcY = local.Y / orthographicSize;
        }
        else
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            ndcX = local.X / z * FocalScale / Aspect;
            ndcY = local.Y / z * FocalScale;
        }
        return new Vec3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>The world point at the screen point's pixel position and depth (z).</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        Vec3 local = ViewPoint(screen.X, screen.Y, screen.Z);
        return SceneObject.Position + Vec3.Transform(local, SceneObject.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (z is ignored).</summary>
    public Ray ScreenPointToRay(Vec3 screen)
    {
        var o = SceneObject;
        Vec3 near = ViewPoint(screen.X, screen.Y, nearClipPlane);
        Vec3 dir = orthographic ? Vec3.UnitZ : near;
        return new Ray(o.Position + Vec3.Transform(near, o.Rotation), Vec3.Transform(dir, o.Rotation));
    }

    public Ray ScreenPointToRay(Vec2 screen) => ScreenPointToRay(new Vec3(screen, 0f));

    Vec3 ViewPoint(float x, float y, float depth)
    {
        float ndcX = x / PixelWidth * 2f - 1f;
        float ndcY = y / PixelHeight * 2f - 1f;
        if (orthographic) return new Vec3(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, depth);
        return new Vec3(ndcX * Aspect / FocalScale * depth, ndcY / FocalScale * depth, depth);
    }

    protected override void OnEnable() => RenderRegistry.Current?.Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Cameras.Remove(this);
}
