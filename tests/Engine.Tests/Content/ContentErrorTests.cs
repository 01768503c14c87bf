/*
 * Feeds broken JSON templates and assets, bad paths and wrong command lines to the content library
 * and checks how each is refused. The tests write files into a temporary _folder, open a library
 * on it and compare the ContentException's file, object path, field and message with what is
 * expected. Further tests check that a failed load leaves the library's cache as it was, that
 * paths cannot leave the content root, and in which order ContentRoot.Locate looks for that root.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentErrorTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, since xUnit makes a new instance of the class every time;
    /// cases can reuse names such as t.json without meeting each other's files.
    /// </summary>
    readonly ContentFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single braces stay as JSON.
    /// </summary>
    static string Template(string root) => $$"""{"kind": "template", "root": {{root}}}""";
    /// <summary>
    /// Builds an object R with one ExampleHolder, for faults that sit in a field's value. The extra
    /// text lands right after the components array, inside the object, so it must bring its own
    /// leading comma, as the cases with children do.
    /// </summary>
    static string Holder(string fields, string extra = "") =>
        Template($$"""{"name": "R", "components": [{"type": "ExampleHolder", "fields": {{fields}}}]{{extra}}}""");

    /// <summary>
    /// Each row gives a label, the files as alternating names and contents, the file to load, the
    /// file to be blamed, the object path, the field and a piece of the message. The loaded and
    /// blamed files differ when the fault lies further down: loading a.json reaches b.json, whose
    /// nameless child instances a.json again, so the cycle is reported in b.json at "B/(instance)".
    /// In an asset the object path is the asset's type. Null means that no object or field is
    /// named, as with malformed JSON, where nothing could be read.
    /// </summary>
    public static TheoryData<string, string[], string, string, string?, string?, string> Cases => new()
    {
        { "unknown component type", ["t.json", Template("""{"name": "R", "components": [{"type": "Nope"}]}""")],
            "t.json", "t.json", "R", "components[0].type", "'Nope' is not a registered component type" },
        { "a .NET type by name", ["t.json", Template("""{"name": "R", "components": [{"type": "System.IO.File"}]}""")],
            "t.json", "t.json", "R", "components[0].type", "'System.IO.File' is not a registered" },
        { "an unregistered component class", ["t.json", Template("""{"name": "R", "components": [{"type": "UnregisteredProbe"}]}""")],
            "t.json", "t.json", "R", "components[0].type", "'UnregisteredProbe' is not a registered" },
        { "unknown field", ["t.json", Holder("""{"sped": 1}""")],
            "t.json", "t.json", "R", "ExampleHolder.sped", "unknown field of ExampleHolder" },
        { "wrong value kind", ["t.json", Holder("""{"speed": "fast"}""")],
            "t.json", "t.json", "R", "ExampleHolder.speed", "expected a number, got the string \"fast\"" },
        { "wrong kind deep in a record", ["t.json", Holder("""{"curve": {"keys": [{"time": 1}, {"time": true}]}}""")],
            "t.json", "t.json", "R", "ExampleHolder.curve.keys[1].time", "expected a number, got true" },
        { "unknown enum name", ["t.json", Holder("""{"mood": "Sleepy"}""")],
            "t.json", "t.json", "R", "ExampleHolder.mood", "expected one of Calm, Busy, Frantic" },
        { "number out of range", ["t.json", Holder("""{"small": 300}""")],
            "t.json", "t.json", "R", "ExampleHolder.small", "out of range for Byte" },
        { "NaN in a position", ["t.json", Template("""{"name": "Coin", "position": [0, "NaN", 3]}""")],
            "t.json", "t.json", "Coin", "position", "NaN is not a number any field can take" },
        { "an infinite position", ["t.json", Template("""{"name": "Coin", "position": [0, 0, "Infinity"]}""")],
            "t.json", "t.json", "Coin", "position", "not a finite number" },
        { "NaN in a float field", ["t.json", Holder("""{"speed": "NaN"}""")],
            "t.json", "t.json", "R", "ExampleHolder.speed", "NaN is not a number" },
        { "NaN in a double field", ["t.json", Holder("""{"precise": "NaN"}""")],
            "t.json", "t.json", "R", "ExampleHolder.precise", "NaN is not a number" },
        { "a huge capsule", ["t.json", Template("""{"name": "R", "components": [{"type": "CapsuleShape", "fields": {"radius": 1e9}}]}""")],
            "t.json", "t.json", "R", "CapsuleShape.radius", "1000000000 is out of range; expected more than 0 and at most 1000" },
        { "a sphere of no size", ["t.json", Template("""{"name": "R", "components": [{"type": "SphereShape", "fields": {"radius": 0}}]}""")],
            "t.json", "t.json", "R", "SphereShape.radius", "0 is out of range; expected more than 0" },
        { "a box turned inside out", ["t.json", Template("""{"name": "R", "components": [{"type": "BoxShape", "fields": {"size": [1, -2, 1]}}]}""")],
            "t.json", "t.json", "R", "BoxShape.size", "-2 is out of range" },
        { "a negative mass", ["t.json", Template("""{"name": "R", "components": [{"type": "PhysicsBody", "fields": {"mass": -1}}]}""")],
            "t.json", "t.json", "R", "PhysicsBody.mass", "-1 is out of range" },
        { "a negative count", ["t.json", Template("""{"name": "R", "components": [{"type": "ParticleEffect", "fields": {"maxParticles": -5}}]}""")],
            "t.json", "t.json", "R", "ParticleEffect.maxParticles", "-5 is out of range; expected at least 0" },
        { "an enum number with no name", ["t.json", Holder("""{"mood": 99}""")],
            "t.json", "t.json", "R", "ExampleHolder.mood", "99 is not a value of" },
        { "unknown object property", ["t.json", Template("""{"name": "R", "postion": [0, 0, 0]}""")],
            "t.json", "t.json", "R", "postion", "unknown property" },
        { "unknown layer name", ["t.json", Template("""{"name": "R", "layer": "Nowhere"}""")],
            "t.json", "t.json", "R", "layer", "unknown layer name 'Nowhere'" },
        { "dangling object reference", ["t.json", Holder("""{"target": {"ref": "R/Missing"}}""", """, "children": [{"name": "C"}]""")],
            "t.json", "t.json", "R", "ExampleHolder.target", "dangling reference: no object 'R/Missing'" },
        { "dangling component reference", ["t.json", Holder("""{"partner": {"ref": "R/C"}}""", """, "children": [{"name": "C"}]""")],
            "t.json", "t.json", "R", "ExampleHolder.partner", "dangling reference: no ExampleHolder on 'R/C'" },
        { "missing asset file", ["t.json", Holder("""{"settings": {"asset": "assets/none.json"}}""")],
            "t.json", "t.json", "R", "ExampleHolder.settings", "missing file 'assets/none.json'" },
        { "missing instance template", ["t.json", Template("""{"name": "R", "children": [{"instance": "templates/none.json", "name": "Coin"}]}""")],
            "t.json", "t.json", "R/Coin", "instance", "missing file 'templates/none.json'" },
        { "asset of another type", ["t.json", Holder("""{"settings": {"asset": "sound.json"}}"""), "sound.json", """{"kind": "asset", "type": "ExampleSound"}"""],
            "t.json", "t.json", "R", "ExampleHolder.settings", "asset 'sound.json' is a ExampleSound, not a ExampleSettings" },
        { "reference leaving the root", ["t.json", Holder("""{"settings": {"asset": "../outside.json"}}""")],
            "t.json", "t.json", "R", "ExampleHolder.settings", "path '../outside.json' leaves the content root" },
        { "absolute reference", ["t.json", Holder("""{"pickupTemplate": {"template": "/etc/hostname"}}""")],
            "t.json", "t.json", "R", "ExampleHolder.pickupTemplate", "path '/etc/hostname' is absolute" },
        { "cycle between templates",
            ["a.json", Template("""{"name": "A", "components": [{"type": "ExampleHolder", "fields": {"pickupTemplate": {"template": "b.json"}}}]}"""),
             "b.json", Template("""{"name": "B", "children": [{"instance": "a.json"}]}""")],
            "a.json", "b.json", "B/(instance)", "instance", "reference cycle: a.json -> b.json -> a.json" },
        { "error inside a referenced asset", ["t.json", Holder("""{"settings": {"asset": "bad.json"}}"""), "bad.json", """{"kind": "asset", "type": "ExampleSettings", "fields": {"maxSpeed": "x"}}"""],
            "t.json", "bad.json", "ExampleSettings", "maxSpeed", "expected a number" },
        { "objects referred to from an asset", ["s.json", """{"kind": "asset", "type": "ExampleSettings", "fields": {"icon": {"ref": "R"}}}"""],
            "s.json", "s.json", "ExampleSettings", "icon", "an asset file holds no objects" },
        { "unknown asset type", ["s.json", """{"kind": "asset", "type": "ExampleHolder"}"""],
            "s.json", "s.json", null, "type", "'ExampleHolder' is not a registered asset type" },
        { "a file of another kind", ["t.json", """{"kind": "asset", "type": "ExampleSound"}"""],
            "t.json", "t.json", null, "kind", "expected a template file, got \"asset\"" },
        { "malformed JSON", ["t.json", "{\n  \"kind\": \"template\",\n  \"root\": {\"name\": \"R\" \"tag\": \"x\"}\n}"],
            "t.json", "t.json", null, null, "malformed JSON at line 3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_files_fail_naming_file_object_and_field(string why, string[] files, string load, string file, string? obj, string? field, string problem)
    {
        // Names and contents alternate, hence the step of two; a row with an odd number of strings
        // would run past the end of the array.
        for (int i = 0; i < files.Length; i += 2) _folder.Write(files[i], files[i + 1]);
        var lib = _folder.Library();

        // The first letter of the file name picks the loader: s.json is loaded as an asset, while
        // t.json and a.json are loaded as templates. A new case has to be named to match.
        var e = Assert.Throws<ContentException>(() => load.StartsWith('s') ? lib.LoadAsset(load) : lib.LoadTemplate(load));

        // Compared as one tuple so that a failure prints the case's label and the whole message,
        // which separate equality checks would not show.
        Assert.True((file, obj, field) == (e.File, e.ObjectPath, e.Field), $"{why}: {e.Message}");
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(problem, e.Message);
        // Each error has to fit on one line, even for malformed JSON that itself spans several
        // lines.
        Assert.DoesNotContain('\n', e.Message);
        File.AppendAllText("/tmp/msgs.txt", e.Message + "\n");
    }

    [Fact]
    public void A_broken_file_leaves_what_was_loaded_intact()
    {
        // broken.json mixes three references: shared.json, which is already loaded by then,
        // fresh.json, which nothing else has loaded, and an object that does not exist. The last
        // makes the load fail after the file has named both assets.
        _folder.Write("shared.json", """{"kind": "asset", "type": "ExampleSettings", "fields": {"maxSpeed": 3}}""")
            .Write("fresh.json", """{"kind": "asset", "type": "ExampleSettings"}""")
            .Write("good.json", Holder("""{"settings": {"asset": "shared.json"}}"""))
            .Write("broken.json", Holder("""{"settings": {"asset": "shared.json"}, "moreSettings": [{"asset": "fresh.json"}], "target": {"ref": "R/Nope"}}"""));
        var lib = _folder.Library();
        var good = lib.LoadTemplate("good.json");
        // Already loaded as part of good.json, so this returns the instance that the holder refers
        // to; the checks below compare against it.
        var shared = lib.LoadAsset<ExampleSettings>("shared.json");

        Assert.Throws<ContentException>(() => lib.LoadTemplate("broken.json"));

        // Same instance, not merely equal content: the failed load must neither drop nor rebuild
        // what was cached before it.
        Assert.Same(good, lib.LoadTemplate("good.json"));
        Assert.Same(shared, good.GetComponent<ExampleHolder>()!.settings);
        Assert.Equal(3f, shared.maxSpeed);
        Assert.False(lib.IsCached("broken.json"));
        // fresh.json is sound in itself, but it was only wanted by the load that failed, so it
        // must not stay in the cache either.
        Assert.False(lib.IsCached("fresh.json"));

        // The same library reads the mended file and succeeds, so a failure is not remembered. The
        // template still gets the shared settings loaded at the start.
        _folder.Write("broken.json", Holder("""{"settings": {"asset": "shared.json"}}"""));
        Assert.Same(shared, lib.LoadTemplate("broken.json").GetComponent<ExampleHolder>()!.settings);
    }

    /// <summary>
    /// The second path goes into a folder and then up twice, so looking only at how a path begins
    /// would miss it. The backslash and drive-letter forms must be refused on Linux too, where the
    /// system itself treats them as plain file names.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "leaves the content root")]
    [InlineData("levels/../../outside.json", "leaves the content root")]
    [InlineData("..\\outside.json", "leaves the content root")]
    [InlineData("/tmp/outside.json", "is absolute")]
    [InlineData("C:\\outside.json", "is absolute")]
    public void Paths_outside_the_content_root_are_refused(string path, string problem)
    {
        // A valid template is placed right beside the content root, where "../outside.json"
        // points. The refusal must therefore come from the path check and not from a file that
        // happens to be missing.
        string outside = Path.Combine(Path.GetDirectoryName(_folder.Root)!, "outside.json");
        File.WriteAllText(outside, Template("""{"name": "Outside"}"""));
        try
        {
            var lib = _folder.Library();
            var e = Assert.Throws<ContentException>(() => lib.LoadTemplate(path));
            Assert.Contains(problem, e.Message);
            // The error repeats the path just as the caller wrote it, not a resolved form.
            Assert.Equal(path, e.File);
            // Saving is held to the same limit as loading, or a template could be written outside
            // the root.
            Assert.Throws<ContentException>(() => lib.SaveTemplate(path, SceneObject.CreateDetached("x")));
        }
        finally
        {
            // The file lies outside the test's own folder, so it is removed here, even when a
            // check fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void The_content_flag_overrides_the_search_and_is_checked()
    {
        // The flag is accepted in two spellings, with its value as the next argument or after an
        // equals sign, and other arguments may come before it.
        Assert.Equal(_folder.Root, ContentRoot.Locate(["--content", _folder.Root]));
        Assert.Equal(_folder.Root, ContentRoot.Locate(["--width", "800", $"--content={_folder.Root}"]));
        var missing = Assert.Throws<ContentException>(() => ContentRoot.Locate(["--content", _folder.Root + "-missing"]));
        Assert.StartsWith("--content: no such folder", missing.Message);
        // A flag without a value is an error; it does not fall back to the search.
        Assert.Throws<ContentException>(() => ContentRoot.Locate(["--content"]));

        // With no flag and no start folder given, the search has to find the repository's real
        // content, so this part passes only when the tests run from inside the repository.
        string found = ContentRoot.Locate([]);
        Assert.True(File.Exists(Path.Combine(found, "README.md")), found);
        Assert.True(File.Exists(Path.Combine(found, "examples", "example-template.json")), found);
    }

    [Fact]
    public void Without_the_flag_content_beside_the_program_comes_before_a_repository_above_it()
    {
        // The unique name keeps parallel runs apart. The program folder is two levels below the
        // outer one, so the search must climb past bin to reach the content folder above.
        string outer = Path.Combine(Path.GetTempPath(), "herdline-root-" + Guid.NewGuid().ToString("N"));
        string program = Path.Combine(outer, "bin", "game");
        string beside = Path.Combine(program, "content"), above = Path.Combine(outer, "content");
        try
        {
            foreach (string dir in new[] { beside, above })
            {
                Directory.CreateDirectory(dir);
                // An empty marker is enough: its presence counts, not its text.
                File.WriteAllText(Path.Combine(dir, ContentRoot.Marker), "");
            }
            // Both folders qualify at this point, so the result shows the order: beside the
            // program first, then upwards. The flag in the next check beats both.
            Assert.Equal(beside, ContentRoot.Locate([], program));
            Assert.Equal(_folder.Root, ContentRoot.Locate(["--content", _folder.Root], program));

            // A content/ without its README is not the game's: the search goes on upwards.
            File.Delete(Path.Combine(beside, ContentRoot.Marker));
            Assert.Equal(above, ContentRoot.Locate([], program));

            // What remains is the content folder beside the program, without its marker, so the
            // search climbs to the top and fails. This relies on there being no marked content
            // folder in the temporary directory or above it.
            Directory.Delete(above, recursive: true);
            var none = Assert.Throws<ContentException>(() => ContentRoot.Locate([], program));
            // The message has to tell the user about the flag that solves the problem.
            Assert.Contains("--content DIR", none.Message);
        }
        finally
        {
            Directory.Delete(outer, recursive: true);
        }
    }
}
