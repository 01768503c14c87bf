/*
 * Loads a body with shapes and a floor from JSON templates, instantiates both and lets physics
 * run, so that content loading and simulation are tested together. The templates are written to a
 * temporary content folder first, because the library reads them from there.
 */
using Engine.Physics;
using Engine.Tests.Content;

namespace Engine.Tests.Physics;

public class PhysicsContentTests : IDisposable
{
    readonly PhysicsScene _scene = new();
    readonly ContentFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _scene.Dispose();
    }

    [Fact]
    public void A_template_places_bodies_and_shapes_that_collide_once_instantiated()
    {
        _folder.Write("templates/runner.json", """
            {
              "kind": "template",
              "root": {
                "name": "Runner",
                "components": [
                  {"type": "PhysicsBody", "fields": {"mass": 2, "freezeRotation": "X, Z", "useGravity": true}},
                  {"type": "CapsuleShape", "fields": {"radius": 0.25, "height": 1, "center": [0, 0.5, 0]}},
                  {"type": "SphereShape", "enabled": false, "fields": {"isTrigger": true, "radius": 1}}
                ]
              }
            }
            """);
        _folder.Write("templates/floor.json", """
            {"kind": "template", "root": {"name": "Floor", "position": [0, -0.5, 0],
              "components": [{"type": "BoxShape", "fields": {"size": [20, 1, 20]}}]}}
            """);
        var library = _folder.Library();
        SceneObject.Instantiate(library.LoadTemplate("templates/floor.json"));
        var runner = SceneObject.Instantiate(library.LoadTemplate("templates/runner.json"), new Vec3(0f, 1f, 0f), Quat.Identity);
        var body = runner.GetComponent<PhysicsBody>()!;
        // Checking the fields before any step separates a loading error from a simulation error.
        Assert.Equal(2f, body.Mass);
        Assert.Equal(RotationLocks.X | RotationLocks.Z, body.FreezeRotation);

        _scene.Step(100);

        // The floor's top is at -0.5 + 0.5 = 0 and the capsule's lowest point is at 0.5 - 0.5 = 0
        // above the object's origin, so the runner rests at Y = 0.
        Assert.InRange(runner.Position.Y, -0.02f, 0.02f);
        Assert.Equal(1, PhysicsWorld.Stats.SolidContacts);
        // The trigger sphere is disabled in the template, so only the capsule touches the floor.
        Assert.Equal(0, PhysicsWorld.Stats.TriggerContacts);
    }
}
