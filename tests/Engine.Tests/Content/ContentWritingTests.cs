/*
 * Tests how object hierarchies and assets are turned into JSON text and read back. The tests build
 * objects in memory, write them with ContentWriter or save them through a ContentLibrary, then
 * compare the text and reload it. Reloading goes through a second library on the same folder,
 * because the saving library would hand back the object it already holds. Each test gets its own
 * ContentFolder filled with the example files, and Dispose releases it when the test ends.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentWritingTests : IDisposable
{
    readonly ContentFolder _folder = new ContentFolder().WithExamples();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new hierarchy per call, so two calls give equal content in different objects. The
    /// target points to a child inside the hierarchy, which is what lets it be written as the path
    /// Gate/Post.
    /// </summary>
    static SceneObject BuildGate()
    {
        var root = SceneObject.CreateDetached("Gate");
        var post = SceneObject.CreateDetached("Post");
        post.SetParent(root, false);
        post.LocalPosition = new Vec3(1.5f, 0, 0);
        post.Layer = 9;
        var h = root.AddComponent<ExampleHolder>();
        h.speed = 3;
        h.mood = ExampleMood.Frantic;
        h.target = post;
        return root;
    }

    [Fact]
    public void Only_values_that_differ_from_the_defaults_are_written_in_a_fixed_form()
    {
        // The writer puts the layer down by name, so number 9 needs one before the gate is
        // written.
        LayerNames.Define(9, "ExampleLayer");

        string text = ContentWriter.WriteTemplate(BuildGate());

        // The blank line before the closing quotes stands for the line break that ends the written
        // text. Fields left at their initial values, such as count at 1, are absent, and so are
        // the post's rotation and scale.
        Assert.Equal("""
            {
              "kind": "template",
              "root": {
                "name": "Gate",
                "components": [
                  {
                    "type": "ExampleHolder",
                    "fields": {
                      "speed": 3,
                      "mood": "Frantic",
                      "target": {"ref": "Gate/Post"}
                    }
                  }
                ],
                "children": [
                  {
                    "name": "Post",
                    "layer": "ExampleLayer",
                    "position": [1.5, 0, 0]
                  }
                ]
              }
            }

            """, text);
        // A second, separately built gate must give the same text, so the output cannot depend on
        // object identity.
        Assert.Equal(text, ContentWriter.WriteTemplate(BuildGate()));
        _folder.Write("gate.json", text);
        Assert.Equal(9, _folder.Library().LoadTemplate("gate.json").Find("Post")!.Layer);
    }

    [Fact]
    public void Placed_instances_are_saved_as_instances_with_their_changes_only()
    {
        var lib = _folder.Library();
        var level = SceneObject.CreateDetached("Level");
        var first = lib.CreateInstance("examples/example-pickup.json", level);
        var second = lib.CreateInstance("examples/example-pickup.json", level);
        first.LocalPosition = new Vec3(0, 0, 5);
        second.LocalPosition = new Vec3(2, 0, 9);
        second.GetComponent<ExampleHolder>()!.count = 7;

        lib.SaveTemplate("levels/level-1.json", level);
        string text = _folder.Read("levels/level-1.json");
        var reloaded = _folder.Library().LoadTemplate("levels/level-1.json");

        // Splitting gives one piece more than there are occurrences, so subtracting one counts the
        // instances.
        Assert.Equal(2, text.Split("\"instance\": \"examples/example-pickup.json\"").Length - 1);
        // Both instances were moved, yet only one has overrides: the position is stored with the
        // instance itself, and count = 7 on the second is the only changed field.
        Assert.Single(text.Split("\"overrides\"").Skip(1));
        Assert.DoesNotContain("Icon", text);
        // The 5 is not set here; it comes from the pickup file, while 7 is the saved override.
        Assert.Equal([5, 7], reloaded.Children.Select(c => c.GetComponent<ExampleHolder>()!.count));
        // The target has to lead to the second instance's own Icon, not to the one in the template
        // or in its sibling.
        Assert.Same(reloaded.Children[1].Find("Icon"), reloaded.Children[1].GetComponent<ExampleHolder>()!.target);
        Assert.Equal(new Vec3(2, 0, 9), reloaded.Children[1].LocalPosition);
        HierarchyAssert.Same(level, reloaded, otherLibrary: true);
        Assert.Equal(text, ContentWriter.WriteTemplate(reloaded));
        // Saving also makes the live hierarchy the library's entry for that path, so loading
        // returns the same object.
        Assert.Same(level, lib.LoadTemplate("levels/level-1.json"));
    }

    [Fact]
    public void An_instance_whose_shape_changed_is_written_out_in_full()
    {
        var lib = _folder.Library();
        var level = SceneObject.CreateDetached("Level");
        var coin = lib.CreateInstance("examples/example-pickup.json", level);
        // An extra component changes the structure and not just a field value, so the link to the
        // pickup file is dropped for this copy.
        coin.Find("Icon")!.AddComponent<ExampleHolder>().label = "extra";

        string text = ContentWriter.WriteTemplate(level);
        _folder.Write("levels/changed.json", text);
        var reloaded = _folder.Library().LoadTemplate("levels/changed.json");

        Assert.DoesNotContain("\"instance\"", text);
        HierarchyAssert.Same(level, reloaded, otherLibrary: true);
    }

    [Fact]
    public void Saving_an_asset_makes_it_referable_by_its_file()
    {
        var lib = _folder.Library();
        var settings = new ExampleSettings { maxSpeed = 9, fallback = lib.LoadAsset<ExampleSettings>("examples/example-fallback-settings.json") };
        var root = SceneObject.CreateDetached("Runner");
        root.AddComponent<ExampleHolder>().settings = settings;

        // The asset goes first: a reference to an asset without a file is refused, and saving is
        // what gives settings its SourcePath.
        lib.SaveAsset("assets/fast.json", settings);
        lib.SaveTemplate("templates/runner.json", root);
        var other = _folder.Library();
        var loaded = other.LoadTemplate("templates/runner.json").GetComponent<ExampleHolder>()!.settings!;

        Assert.Equal("assets/fast.json", settings.SourcePath);
        Assert.Same(settings, lib.LoadAsset<ExampleSettings>("assets/fast.json"));
        // The name comes from the file: assets/fast.json loads as "fast".
        Assert.Equal((9f, "fast"), (loaded.maxSpeed, loaded.Name));
        Assert.Same(other.LoadAsset<ExampleSettings>("examples/example-fallback-settings.json"), loaded.fallback);
        Assert.Equal("""
            {
              "kind": "asset",
              "type": "ExampleSettings",
              "fields": {
                "maxSpeed": 9,
                "fallback": {"asset": "examples/example-fallback-settings.json"}
              }
            }

            """, _folder.Read("assets/fast.json"));
    }

    public enum WriteFault { OutsideReference, UnsavedAsset, UnregisteredComponent, UnstorableRecordType }

    [Theory]
    [InlineData(WriteFault.OutsideReference, "ExampleHolder.target", "neither in the saved hierarchy nor a template root")]
    [InlineData(WriteFault.UnsavedAsset, "ExampleHolder.settings", "has no file; save it")]
    [InlineData(WriteFault.UnregisteredComponent, "type", "UnregisteredProbe is not a registered content type")]
    [InlineData(WriteFault.UnstorableRecordType, "ExampleHolder.shape", "is not registered")]
    public void What_cannot_be_written_is_refused_naming_object_and_field(WriteFault fault, string field, string problem)
    {
        // The fault is placed on the child, so the reported path must be Gate/Post and not just
        // the root.
        var root = SceneObject.CreateDetached("Gate");
        var child = SceneObject.CreateDetached("Post");
        child.SetParent(root, false);
        var h = child.AddComponent<ExampleHolder>();
        switch (fault)
        {
            case WriteFault.OutsideReference: h.target = SceneObject.CreateDetached("Elsewhere"); break;
            case WriteFault.UnsavedAsset: h.settings = new ExampleSettings(); break;
            // No field of ExampleHolder is at fault here, so the error names "type", the place
            // where the component's type name would be written.
            case WriteFault.UnregisteredComponent: child.AddComponent<UnregisteredProbe>(); break;
            case WriteFault.UnstorableRecordType: h.shape = new UnregisteredShape(); break;
        }

        var e = Assert.Throws<ContentException>(() => ContentWriter.WriteTemplate(root));
        Assert.Equal(("Gate/Post", field), (e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Has no ContentType mark and is not registered by ExampleTypes, unlike ExampleCircle. A field
    /// declared as ExampleShape can hold it, but the writer has no name for it.
    /// </summary>
    sealed class UnregisteredShape : ExampleShape { }
}
