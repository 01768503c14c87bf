using Engine;
using Engine.Rendering;
using Vesk.Helpers;
using Xunit;

namespace Game.Tests;

public class SceneHelperTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestrictRotationOverwritesTurnsMadeDuringTheFrame(bool world)
    {
        using var host = new GameHost();
        var parent = new SceneObject("parent");
        parent.Rotation = Quat.Euler(0f, 45f, 0f);
        var child = new SceneObject("child");
        child.SetParent(parent, false);
        var restrict = child.AddComponent<RestrictRotation>();
        restrict.targetRotation = new Vec3(0f, 90f, 0f);
        restrict.worldRotation = world;

        child.Rotate(new Vec3(30f, 0f, 0f));
        host.Step();

        Quat expected = Quat.Euler(0f, 90f, 0f);
        Quat actual = world ? child.Rotation : child.LocalRotation;
        Assert.True(MathF.Abs(Quat.Dot(expected, actual)) > 0.9999f, $"rotation {actual}");
    }

    [Fact]
    public void CachedCameraIsFetchedAgainAfterItIsDestroyed()
    {
        using var host = new GameHost();
        var first = new SceneObject("cam1");
        first.Tag = Camera.MainCameraTag;
        first.AddComponent<Camera>();
        host.Step();
        Assert.Same(first.GetComponent<Camera>(), HelperFunctions.Camera);

        EngineObject.Destroy(first);
        var second = new SceneObject("cam2");
        second.Tag = Camera.MainCameraTag;
        second.AddComponent<Camera>();
        host.Step();
        Assert.Same(second.GetComponent<Camera>(), HelperFunctions.Camera);
    }
}
