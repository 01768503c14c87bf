/*
 * Runs three scene helpers inside a GameHost stepped by hand: the rotation lock, the cached main
 * camera and the tag-filtered particle trigger. Each test builds its objects after creating the
 * host, steps frames so that components and physics can act, and then reads the result.
 */
using Engine;
using Engine.Effects;
using Engine.Physics;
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
        // The parent's 45-degree turn keeps the two cases apart: a lock applied in the wrong space
        // would end 45 degrees off, a dot product of about 0.92.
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
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped before comparing.
        Assert.True(MathF.Abs(Quat.Dot(expected, actual)) > 0.9999f, $"rotation {actual}");
    }

    [Fact]
    public void CachedCameraIsFetchedAgainAfterItIsDestroyed()
    {
        using var host = new GameHost();
        var first = new SceneObject("cam1");
        first.Tag = Camera.MainCameraTag;
        first.AddComponent<Camera>();
        // This read fills the cache, so the later one can only return the second camera if the
        // destroyed one is dropped.
        host.Step();
        Assert.Same(first.GetComponent<Camera>(), HelperFunctions.Camera);

        EngineObject.Destroy(first);
        var second = new SceneObject("cam2");
        second.Tag = Camera.MainCameraTag;
        second.AddComponent<Camera>();
        host.Step();
        Assert.Same(second.GetComponent<Camera>(), HelperFunctions.Camera);
    }

    [Theory]
    [InlineData(new[] { "Player" }, "Player", true)]
    [InlineData(new[] { "Enemy", "Player" }, "Player", true)]
    [InlineData(new[] { "Enemy" }, "Player", false)]
    [InlineData(new string[0], "Player", false)]
    public void ParticlesPlayOnlyForListedTags(string[] tags, string visitorTag, bool plays)
    {
        using var host = new GameHost();
        // Frame and physics step are the same length, so stepping frames also moves physics on at
        // the same pace.
        host.Host.Runtime.FixedDeltaTime = 0.02f;
        host.Host.FrameTime = 0.02f;
        var volume = new SceneObject("volume") { Position = new Vec3(0f, 1f, 0f) };
        volume.AddComponent(new BoxShape { isTrigger = true, size = new Vec3(2f, 2f, 2f) });
        var effectObject = new SceneObject("sparks", volume);
        var effect = new ParticleEffect { playOnAwake = false };
        effectObject.AddComponent(effect);
        var hit = volume.AddComponent<ActivateParticlesOnHit>();
        hit.particleSystems.Add(effect);
        hit.tags.AddRange(tags);
        // The volume gets a frame to itself before the visitor appears inside it, and the effect
        // has playOnAwake off, so only the hit can start it.
        host.Step();

        var visitor = new SceneObject("visitor") { Position = new Vec3(0f, 1f, 0f), Tag = visitorTag };
        visitor.AddComponent(new PhysicsBody { useGravity = false });
        visitor.AddComponent(new SphereShape { radius = 0.25f });
        host.Step(2);

        Assert.Equal(plays, effect.IsPlaying);
    }
}
