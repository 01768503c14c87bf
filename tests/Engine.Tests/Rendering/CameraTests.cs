/*
 * Checks how a camera maps between world and screen, and which camera counts as the main one.
 * Field initialisers start a headless host and save the static screen size, the constructor then
 * sets a 540 by 960 portrait screen, and Dispose puts the old size back. Tests build cameras
 * through MakeCamera and compare vectors through Near. Expected pixels follow from the fixed size:
 * the centre is (270, 480), y grows upwards, and the third component is depth in world units.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Read before the constructor body runs, so it holds the size from before the 540 by 960
    /// override.
    /// </summary>
    readonly (int W, int H) _screen = (Screen.Width, Screen.Height);

    public CameraTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        (Screen.Width, Screen.Height) = _screen;
        _host.Dispose();
    }

    /// <summary>
    /// The comparison is strict and a NaN distance fails it. For screen points the tolerance covers
    /// pixels and depth together.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A null rotation becomes identity, and a null tag leaves the tag the object was created with.
    /// </summary>
    static Camera MakeCamera(string name = "cam", Vec3 position = default, Quat? rotation = null, string? tag = null)
    {
        var o = new SceneObject(name) { Position = position, Rotation = rotation ?? Quat.Identity };
        if (tag is not null) o.Tag = tag;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_screen_centre_and_right_is_right()
    {
        var cam = MakeCamera();
        Near(new Vec3(270, 480, 10), cam.WorldToScreenPoint(new Vec3(0, 0, 10)));

        Vec3 right = cam.WorldToScreenPoint(new Vec3(1, 0, 10));
        Vec3 up = cam.WorldToScreenPoint(new Vec3(0, 1, 10));
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-3f, $"+x projected to {right}");
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-3f, $"+y projected to {up} (y counts from the bottom)");
    }

    [Fact]
    public void The_top_edge_of_the_view_matches_the_vertical_field_of_view()
    {
        var cam = MakeCamera();
        cam.fieldOfView = 90f;
        // At depth 10 a 90-degree view is 20 units high.
        Near(new Vec3(270, 960, 10), cam.WorldToScreenPoint(new Vec3(0, 10, 10)));
        // 960 pixels over 20 units gives 48 pixels per unit, so 10 units to the right is 480
        // pixels from the centre. The result, x = 750, lies beyond the 540 pixel width: points
        // outside the view are not clamped.
        Near(new Vec3(270 + 480, 480, 10), cam.WorldToScreenPoint(new Vec3(10, 0, 10)));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // turned right: world +x is ahead
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]  // turned round: world -z is ahead
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitched down: world -y is ahead
    public void The_view_follows_the_camera_rotation(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var cam = MakeCamera(position: new Vec3(1, 2, 3), rotation: Quat.Euler(pitch, yaw, roll));
        Vec3 ahead = new Vec3(1, 2, 3) + new Vec3(fx, fy, fz) * 5f;
        Near(new Vec3(270, 480, 5), cam.WorldToScreenPoint(ahead));

        Ray ray = cam.ScreenPointToRay(new Vec2(270, 480));
        Near(new Vec3(fx, fy, fz), ray.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_invert_the_projection(bool orthographic)
    {
        var cam = MakeCamera(position: new Vec3(0, 6, -8), rotation: Quat.Euler(30, 10, 0));
        cam.orthographic = orthographic;
        var world = new Vec3(1.5f, 0.5f, 12f);

        Vec3 screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));

        Ray ray = cam.ScreenPointToRay(screen);
        Vec3 toPoint = world - ray.Origin;
        // The cross product of parallel directions is zero, but so is that of opposite ones, so
        // the dot product below is needed to show that the ray points towards the world point.
        Near(Vec3.Zero, Vec3.Cross(ray.Direction, toPoint.Normalized));
        Assert.True(Vec3.Dot(ray.Direction, toPoint) > 0f);
        // Measured along the camera's forward axis, the ray starts on the near plane and not at
        // the camera position, in both projections.
        Assert.Equal(cam.nearClipPlane, Vec3.Dot(ray.Origin - cam.SceneObject.Position, cam.SceneObject.Forward), 3);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        var cam = MakeCamera();
        Assert.True(cam.WorldToScreenPoint(new Vec3(0, 0, -4)).Z < 0f);
    }

    [Fact]
    public void Main_prefers_the_earliest_enabled_camera_tagged_main()
    {
        Assert.Null(Camera.Main);
        var plain = MakeCamera("plain");
        Assert.Same(plain, Camera.Main);

        var tagged = MakeCamera("tagged", tag: Camera.MainCameraTag);
        var second = MakeCamera("second", tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);

        // Disabling the component and deactivating its object both take a camera out of the
        // choice; the untagged one is the fallback when no tagged camera is left.
        tagged.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);

        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        // DestroyImmediate acts without a frame step. The second tagged camera still exists here
        // but is inactive, so the result is null.
        EngineObject.DestroyImmediate(tagged.SceneObject);
        EngineObject.DestroyImmediate(plain.SceneObject);
        Assert.Null(Camera.Main);
    }
}
