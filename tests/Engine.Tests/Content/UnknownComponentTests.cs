/*
 * Tests that content naming component types or layers unknown to this program survives being
 * loaded, copied and saved. A library made with keepUnknownComponents turns such components into
 * RawComponent objects, which hold their fields as raw values but resolve references to real
 * objects. Writing goes from those objects back to text, so paths follow renames. Without the
 * option the same content is refused, and broken references or repeated fields are refused even
 * with it.
 */
using System.Text.Json.Nodes;
using Engine.Content;

namespace Engine.Tests.Content;

public class UnknownComponentTests : IDisposable
{
    readonly ContentFolder _folder = new ContentFolder().WithExamples();
    public void Dispose() => _folder.Dispose();

    // "Portal", "Door" and the layer "KeptLayer" are known to the game only.
    const string Gate = """
        {
          "kind": "template",
          "root": {
            "name": "Gate",
            "components": [
              {
                "type": "Portal",
                "fields": {
                  "speed": 2.50,
                  "big": 1e3,
                  "label": "say \"hi\"",
                  "on": true,
                  "none": null,
                  "list": [1, "x", {"a": [2, 3]}],
                  "shape": {"$type": "GameShape", "size": 2},
                  "pivot": {"ref": "Gate/Post"},
                  "partner": {"ref": "Gate/Post", "component": "Door", "index": 1},
                  "prefab": {"template": "examples/example-pickup.json"},
                  "sound": {"asset": "sounds/not-here-yet.json"}
                }
              },
              {
                "type": "ExampleHolder",
                "fields": {
                  "onHit": {"calls": [{"target": {"ref": "Gate/Post", "component": "Door"}, "method": "Open"}]},
                  "target": {"ref": "Gate/Post"}
                }
              }
            ],
            "children": [
              {
                "name": "Post",
                "layer": "KeptLayer",
                "components": [
                  {"type": "Door", "enabled": false},
                  {"type": "Door", "fields": {"width": 3}}
                ]
              }
            ]
          }
        }
        """;

    /// <summary>
    /// Each call gives a new library on the same folder, so a reload reads the file again and does
    /// not return an object already in memory.
    /// </summary>
    ContentLibrary Keeping() => new(_folder.Root, keepUnknownComponents: true);

    /// <summary>
    /// Compares parsed trees, so layout and property order do not count; the actual text is shown
    /// on failure.
    /// </summary>
    static void SameJson(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), "written:\n" + actual);

    [Fact]
    public void Unknown_components_and_layers_are_written_back_unchanged()
    {
        _folder.Write("gate.json", Gate);

        var gate = Keeping().LoadTemplate("gate.json");
        string written = ContentWriter.WriteTemplate(gate);

        SameJson(Gate, written);
        // A number keeps its spelling: reading it as a float and printing that would turn 2.50
        // into 2.5 and 1e3 into 1000.
        Assert.Contains("\"speed\": 2.50", written);
        Assert.Contains("\"big\": 1e3", written);
        var portal = Assert.IsType<RawComponent>(gate.Components[0]);
        Assert.Equal("Portal", portal.TypeName);
        // The pivot is a live link to the loaded Post, not just the path text.
        Assert.Same(gate.Find("Post"), portal.Get("pivot")!.target);
        var doors = gate.Find("Post")!.Components.Cast<RawComponent>().ToList();
        Assert.False(doors[0].Enabled);
        // The event names a Door without an index, which means the first one on the object.
        Assert.Same(doors[0], gate.GetComponent<ExampleHolder>()!.onHit.calls[0].target);
        // The unknown layer name was given a number on loading, and that number leads back to the
        // name.
        Assert.Equal("KeptLayer", LayerNames.NameOf(gate.Find("Post")!.Layer));

        _folder.Write("again.json", written);
        // Writing what was written must give identical text, not merely equal JSON.
        Assert.Equal(written, ContentWriter.WriteTemplate(Keeping().LoadTemplate("again.json")));
    }

    [Fact]
    public void References_in_unknown_components_follow_copies_and_renames()
    {
        _folder.Write("gate.json", Gate);
        var lib = Keeping();
        var gate = lib.LoadTemplate("gate.json");
        var level = SceneObject.CreateDetached("Level");
        // Instantiate makes a free copy that is written out in full, whereas CreateCopy below
        // keeps the link to gate.json and is written as an instance.
        var full = SceneObject.Instantiate(gate, level);
        // Renamed after copying, so the saved paths can only be right if they are worked out from
        // the target objects on writing: Gate/Post becomes Level/Moved/Post.
        full.Name = "Moved";
        var placed = ContentLibrary.CreateCopy(gate, level);
        ((RawComponent)placed.Components[0]).Set("speed", RawValue.OfNumber(4));

        lib.SaveTemplate("level.json", level);
        string text = _folder.Read("level.json");

        Assert.Contains("\"pivot\": {\"ref\": \"Level/Moved/Post\"}", text);
        Assert.Contains("\"partner\": {\"ref\": \"Level/Moved/Post\", \"component\": \"Door\", \"index\": 1}", text);
        Assert.Contains("\"target\": {\"ref\": \"Level/Moved/Post\", \"component\": \"Door\"}", text);
        Assert.Contains("\"instance\": \"gate.json\"", text);
        // Only speed was changed on the placed copy, so it is the one field its override carries.
        Assert.Contains("\"component\": \"Portal\",\n            \"fields\": {\"speed\": 4}", text);

        var reloaded = Keeping().LoadTemplate("level.json");
        // Children[1] is the placed copy, since it was added second; its number is held as text.
        Assert.Equal("4", ((RawComponent)reloaded.Children[1].Components[0]).Get("speed")!.text);
        Assert.Same(reloaded.Children[1].Find("Post"), ((RawComponent)reloaded.Children[1].Components[0]).Get("pivot")!.target);
        Assert.Equal(text, ContentWriter.WriteTemplate(reloaded));
        // A copy without the instance link gives the same text as the template, while the default
        // copy below becomes an instance of level.json.
        Assert.Equal(text, ContentWriter.WriteTemplate(ContentLibrary.CreateCopy(reloaded, asInstance: false)));
        Assert.Contains("\"instance\": \"level.json\"", ContentWriter.WriteTemplate(ContentLibrary.CreateCopy(reloaded)));
    }

    /// <summary>
    /// Rows hold a label, whether unknown components are kept, the file text and the exact error.
    /// The replacement for the dangling object touches the references that close right after the
    /// path, those in pivot and in ExampleHolder.target, and the error names pivot, the first of
    /// them. Indexes count from zero, so with two Doors on the post 1 is the last valid index and 2
    /// dangles.
    /// </summary>
    public static TheoryData<string, bool, string, string> Errors => new()
    {
        { "the game stays strict", false, Gate,
            "gate.json: Gate: field 'components[0].type': 'Portal' is not a registered component type" },
        { "a layer the game names", false, """{"kind": "template", "root": {"name": "Gate", "children": [{"name": "Post", "layer": "GameOnlyLayer"}]}}""",
            "gate.json: Gate/Post: field 'layer': unknown layer name 'GameOnlyLayer'" },
        { "a dangling object", true, Gate.Replace("\"ref\": \"Gate/Post\"}", "\"ref\": \"Gate/Nope\"}"),
            "gate.json: Gate: field 'Portal.pivot': dangling reference: no object 'Gate/Nope' in this file" },
        { "a dangling component", true, Gate.Replace("\"index\": 1", "\"index\": 2"),
            "gate.json: Gate: field 'Portal.partner': dangling reference: no Door #2 on 'Gate/Post'" },
        { "a field given twice", true, Gate.Replace("\"on\": true,", "\"on\": true, \"on\": false,"),
            "gate.json: Gate: field 'Portal.on': given twice" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Broken_or_unknown_content_still_fails_naming_the_place(string why, bool keep, string text, string message)
    {
        _folder.Write("gate.json", text);
        var lib = keep ? Keeping() : _folder.Library();

        var e = Assert.Throws<ContentException>(() => lib.LoadTemplate("gate.json"));

        // Checked as a condition and not with Assert.Equal, so that the row's label appears beside
        // the actual message.
        Assert.True(message == e.Message, why + ": " + e.Message);
    }
}
