/*
 * Checks that valid content loads correctly: field values, references, shared assets, nested
 * template instances and whole scenes. Files come from a copy of the repository's example content
 * plus what a test writes itself. A library caches what it loads, so the tests compare by
 * reference to tell a shared object from a copy. Templates stay out of the scene until they are
 * instantiated; scenes are registered by build index first and loaded through the host afterwards.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentLoadingTests : IDisposable
{
    const string Example = "examples/example-template.json";
    const string Pickup = "examples/example-pickup.json";
    const string Settings = "examples/example-settings.json";

    /// <summary>
    /// Working on a copy lets the tests add files under examples/ without touching the repository.
    /// </summary>
    readonly ContentFolder _folder = new ContentFolder().WithExamples();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Follows the example template through every sort of field it uses. The expected numbers and
    /// names are those in the example file, so changing that file means changing this test.
    /// </summary>
    [Fact]
    public void Example_template_reads_every_kind_of_value()
    {
        var lib = _folder.Library();
        var root = lib.LoadTemplate(Example);
        var h = root.GetComponent<ExampleHolder>()!;
        var body = root.Find("Body")!;
        var heads = root.Find("Body/Head")!.GetComponents<ExampleHolder>();
        var coins = root.Children.Where(c => c.Name == "Coin").ToList();

        Assert.False(root.IsInScene);
        Assert.Equal("Level", root.Tag);
        Assert.Equal((3, 9_000_000_000L, (byte)200, 4.25f, 0.1, true, "main holder", ExampleMood.Busy),
            (h.count, h.big, h.small, h.speed, h.precise, h.flag, h.label, h.mood));
        Assert.Equal((new Vec2(2, 1), new Vec3(0, 1.5f, -2), 7, 12f), (h.size, h.offset, h.optional, h.reach));
        // Compared by the angle between the rotations, since converting from degrees may round the
        // components.
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), h.turn) < 1e-3f);
        Assert.Equal(new Color(1f, 128 / 255f, 0f), h.tint);
        Assert.Equal([1, 2, 3], h.numbers);
        Assert.Equal(["left", "right"], h.words);
        Assert.Equal([0f, 1f], h.curve.keys.Select(k => k.time));
        Assert.Equal((0.25f, 2f), (h.curve.keys[0].value, h.curve.keys[1].inTangent));
        Assert.Equal((2.5f, true), (h.timer.duration, h.timer.loop));
        var circle = Assert.IsType<ExampleCircle>(h.shape);
        Assert.Equal((3f, 24), (circle.size, circle.segments));
        Assert.Equal(9f, h.Secret);

        // References within the template must lead to the very objects of this hierarchy, not to
        // equal copies.
        Assert.Same(body, h.target);
        Assert.Same(body, h.onHit.calls[0].target);
        Assert.True(h.onHit.calls[0].boolArgument);
        Assert.Same(heads[0], h.onCount.calls[0].target);
        Assert.Same(heads[0], h.partner);
        // Body/Head carries more than one ExampleHolder: partner leads to the first and marker to
        // the second, so a reference can pick out one of several components of a type.
        Assert.Same(heads[1], h.marker);
        Assert.Same(h, heads[0].partner);
        Assert.False(heads[1].Enabled);
        Assert.Equal(coins, h.waypoints);

        var settings = lib.LoadAsset<ExampleSettings>(Settings);
        Assert.Same(settings, h.settings);
        // The second entry is the fallback asset held inside the settings, reached here as the
        // same instance.
        Assert.Equal([settings, settings.fallback!], h.moreSettings);
        Assert.Equal(("Calm fallback", 2f, 3), (settings.fallback!.Name, settings.fallback.maxSpeed, settings.fallback.neighbours));
        // The name matches the file name without its extension, and the source path is relative to
        // the content root.
        Assert.Equal(("example-settings", Settings), (settings.Name, settings.SourcePath));

        var pickup = lib.LoadTemplate(Pickup);
        Assert.Same(pickup, h.pickupTemplate);
        Assert.Same(pickup.GetComponent<ExampleHolder>(), h.pickupHolder);

        Assert.Equal((5, 10), (coins[0].GetComponent<ExampleHolder>()!.count, coins[1].GetComponent<ExampleHolder>()!.count));
        // A reference inside an instance leads to that instance's own Icon, while the second
        // coin's partner leads out of the instance to the root's holder.
        Assert.Same(coins[0].Find("Icon"), coins[0].GetComponent<ExampleHolder>()!.target);
        Assert.Same(h, coins[1].GetComponent<ExampleHolder>()!.partner);
        Assert.Equal(["Icon", "Sparkle"], coins[1].Children.Select(c => c.Name));
        Assert.Equal(new Vec3(0, 0, 20), coins[1].LocalPosition);
    }

    /// <summary>
    /// Writes the loaded template, loads that text and writes it again. Equal texts alone would
    /// miss a value that the writer leaves out both times, so the two hierarchies are compared as
    /// well.
    /// </summary>
    [Fact]
    public void Round_trip_gives_the_same_hierarchy_and_the_same_text()
    {
        var lib = _folder.Library();
        var original = lib.LoadTemplate(Example);

        string first = ContentWriter.WriteTemplate(original);
        _folder.Write("examples/round-trip.json", first);
        var reloaded = lib.LoadTemplate("examples/round-trip.json");
        string second = ContentWriter.WriteTemplate(reloaded);

        HierarchyAssert.Same(original, reloaded);
        Assert.Equal(first, second);
        Assert.Equal(_folder.Read(Example), first); // the example file is kept in the writer's own form
        Assert.Equal(_folder.Read(Settings), ContentWriter.WriteAsset(lib.LoadAsset(Settings)));
    }

    [Fact]
    public void Templates_referring_to_one_asset_share_one_instance()
    {
        var lib = _folder.Library();
        var fromExample = lib.LoadTemplate(Example).GetComponent<ExampleHolder>()!.settings;
        var fromPickup = lib.LoadTemplate(Pickup).GetComponent<ExampleHolder>()!.settings;

        // Two nulls would also count as the same, so null is ruled out first.
        Assert.NotNull(fromExample);
        Assert.Same(fromExample, fromPickup);
        // Paths are brought to one form before the cache is searched: the detours through . and ..
        // give the instance already loaded.
        Assert.Same(fromExample, lib.LoadAsset<ExampleSettings>("examples/./example-settings.json"));
        Assert.Same(lib.LoadTemplate(Pickup), lib.LoadTemplate("examples/../examples/example-pickup.json"));
    }

    /// <summary>
    /// Instantiating copies the objects, components and nested records, and points references
    /// inside the hierarchy at the copy. Assets and referenced templates are not copied but stay
    /// shared between the copies and the template.
    /// </summary>
    [Fact]
    public void Instantiating_a_template_twice_gives_independent_live_copies()
    {
        using var host = new HeadlessHost();
        var template = _folder.Library().LoadTemplate(Example);

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        var ha = a.GetComponent<ExampleHolder>()!;
        var hb = b.GetComponent<ExampleHolder>()!;
        // Changes the first copy in a nested list and in a plain field; the checks below look for
        // leaks into the second copy and the template.
        ha.curve.keys.Add(new ExampleKey { time = 5 });
        ha.count = 99;

        Assert.Same(a.Find("Body"), ha.target);
        Assert.Same(b.Find("Body"), hb.target);
        Assert.Same(b.Find("Body/Head")!.GetComponent<ExampleHolder>(), hb.partner);
        Assert.Equal(2, hb.curve.keys.Count);
        Assert.Equal(2, template.GetComponent<ExampleHolder>()!.curve.keys.Count);
        Assert.Equal(3, hb.count);
        Assert.Same(ha.settings, hb.settings);
        Assert.Same(template.GetComponent<ExampleHolder>()!.pickupTemplate, hb.pickupTemplate);
        // Each live copy is woken once, and the template, which never enters a scene, not at all.
        Assert.Equal((1, 1, 0), (ha.awakeCalls, hb.awakeCalls, template.GetComponent<ExampleHolder>()!.awakeCalls));
        Assert.False(template.IsInScene);
    }

    [Fact]
    public void Registered_scenes_load_by_build_index_with_references_across_roots()
    {
        _folder.Write("scenes/game.json", """
            {
              "kind": "scene", "name": "Game", "buildIndex": 4,
              "objects": [
                {"name": "Manager", "components": [{"type": "ExampleHolder", "fields": {"partner": {"ref": "Player", "component": "ExampleHolder"}}}]},
                {"name": "Player", "components": [{"type": "ExampleHolder"}]},
                {"instance": "examples/example-pickup.json", "position": [0, 0, 3]}
              ]
            }
            """);
        _folder.Write("scenes/menus/start.json", """{"kind": "scene", "name": "Start", "buildIndex": 0}""");
        // The scenes are registered with the running host, so it has to exist before
        // RegisterScenes is called.
        using var host = new HeadlessHost();
        var lib = _folder.Library();

        // Counts both files, including the one in the scenes/menus subfolder.
        Assert.Equal(2, lib.RegisterScenes());
        host.Scenes.LoadSceneNow(4);

        var scene = host.Scenes.ActiveScene;
        Assert.Equal(("Game", 4), (scene.Name, scene.BuildIndex));
        // The third object gives no name of its own in the scene file and so takes that of the
        // template's root.
        Assert.Equal(["Manager", "Player", "Pickup"], scene.RootObjects.Select(o => o.Name));
        var manager = scene.RootObjects[0].GetComponent<ExampleHolder>()!;
        var player = scene.RootObjects[1].GetComponent<ExampleHolder>()!;
        // Manager comes before Player in the file, so its reference can be resolved just after the
        // later root has been built.
        Assert.Same(player, manager.partner);
        Assert.Equal((1, 1), (manager.awakeCalls, player.awakeCalls));
        Assert.Equal(new Vec3(0, 0, 3), scene.RootObjects[2].Position);
        Assert.True(host.Scenes.HasScene(0));
    }

    [Fact]
    public void A_broken_scene_adds_nothing_and_reports_its_file()
    {
        _folder.Write("scenes/broken.json", """
            {"kind": "scene", "name": "Broken", "buildIndex": 2,
             "objects": [{"name": "Fine"}, {"name": "Bad", "components": [{"type": "ExampleHolder", "fields": {"speed": true}}]}]}
            """);
        using var host = new HeadlessHost();
        var lib = _folder.Library();
        // Registering does not report the bad field; it comes to light when the scene is loaded.
        lib.RegisterScenes();

        var e = Assert.Throws<ContentException>(() => lib.LoadScene("scenes/broken.json", host.Scenes.ActiveScene));
        // Fine is valid and comes first in the file, yet it is not added either: the scene goes in
        // whole or not at all.
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
        Assert.Equal(("Bad", "ExampleHolder.speed"), (e.ObjectPath, e.Field));

        // Loaded through the host, the same fault is logged as an error and not thrown, and the
        // active scene is left empty.
        host.Scenes.LoadSceneNow(2);
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
        Assert.Contains(host.LogEntries, l => l.Level == LogLevel.Error && l.Message.StartsWith("scenes/broken.json: Bad: field 'ExampleHolder.speed'"));
    }

    [Fact]
    public void Two_scene_files_with_one_build_index_are_refused()
    {
        _folder.Write("scenes/a.json", """{"kind": "scene", "name": "A", "buildIndex": 1}""");
        _folder.Write("scenes/b.json", """{"kind": "scene", "name": "B", "buildIndex": 1}""");
        using var host = new HeadlessHost();

        // The message blames b.json and names a.json as the holder of the index, so the files have
        // to be taken in a fixed order.
        var e = Assert.Throws<ContentException>(() => _folder.Library().RegisterScenes());
        Assert.Equal("scenes/b.json: field 'buildIndex': build index 1 is already used by scenes/a.json", e.Message);
        // Not even a.json is registered: a clash stops the registration before index 1 reaches the
        // host.
        Assert.False(host.Scenes.HasScene(1));
    }
}
