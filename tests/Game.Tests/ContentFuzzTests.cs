/*
 * Copies the shipped content to a temporary folder, then damages one file at a time and loads it
 * until the time budget is spent. Mutate either cuts the text or changes a few JSON nodes, and
 * Load runs the matching loader on its own thread and judges the outcome. Each file is restored
 * after its try, so just one is damaged at any time. The choices come from a single seeded Random,
 * so the order of draws must stay fixed for a seed to replay.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Shipped level, scene, template and asset files, mutated at random (seeded; the seed is printed,
/// and HERDLINE_FUZZ_SEED replays one): loading them gives a clean content error or a whole object,
/// never another exception, a hang or a half-built object left in the scene.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Limit for one load; a loader still running after this counts as hung.
    /// </summary>
    static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(10);

    readonly GameHost _game = new();
    /// <summary>
    /// A new folder for each run, so the shipped files stay untouched and parallel runs do not
    /// collide.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "herdline-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Values that are wrong in type, range or meaning for most properties, such as 2147483648, one
    /// more than an int can hold. The null entry writes a JSON null.
    /// </summary>
    static readonly JsonNode?[] OddValues =
    [
        "NaN", "Infinity", "-Infinity", -1, 0, 1e9, -1e9, 2147483648L, 99, 0.5, "", "\u001b[31mred", "System.IO.File",
        "../../outside.json", "/etc/hostname", null, true, new JsonArray(), new JsonObject(), "templates/none.json",
    ];

    [Fact]
    public void Mutated_content_loads_whole_or_fails_with_a_clean_content_error()
    {
        // A seed that is missing or not a number falls back to the tick count, with the mask
        // keeping it non-negative.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("HERDLINE_FUZZ_SEED"), out int s) ? s : Environment.TickCount & 0x7FFFFFFF;
        output.WriteLine($"content fuzz seed {seed} (replay with HERDLINE_FUZZ_SEED={seed})");
        var random = new Random(seed);
        CopyContent(ContentRoot.Locate(), _root);
        // Sorted by ordinal order on paths with forward slashes, because files are picked by
        // index: the same seed must find the same file whatever order the file system lists them
        // in.
        var files = new[] { "levels", "scenes", "templates", "assets" }
            .SelectMany(d => Directory.GetFiles(Path.Combine(_root, d), "*.json", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal).ToArray();

        var clock = Stopwatch.StartNew();
        int tries = 0, refused = 0;
        // A seed fixes the sequence of tries but not their number, which depends on the machine's
        // speed.
        while (clock.Elapsed < Budget)
        {
            tries++;
            string file = files[random.Next(files.Length)];
            string full = Path.Combine(_root, file);
            string original = File.ReadAllText(full);
            string mutated = Mutate(original, random, out string how);
            File.WriteAllText(full, mutated);
            try
            {
                string where = $"seed {seed}, try {tries}: {file} with {how}";
                if (Load(file, where)) refused++;
            }
            finally { File.WriteAllText(full, original); }
        }
        output.WriteLine($"{tries} mutated files, {refused} refused with a content error");
        // Guards against a run that passes while having tested next to nothing.
        Assert.True(tries > 20, $"only {tries} tries in {Budget.TotalSeconds} s");
    }

    // True when the file was refused with a content error; anything else fails the test.
    bool Load(string file, string where)
    {
        var scenes = _game.Host.Scenes;
        // Counted before loading, so that leftovers show up as a difference afterwards.
        int before = scenes.AllObjects().Count();
        Exception? thrown = null;
        IReadOnlyList<SceneObject> built = [];
        // A separate thread lets Join give up on a hang. The exception is kept in a variable
        // because one that escaped the thread would end the whole test process.
        var loader = new Thread(() =>
        {
            try
            {
                var library = new ContentLibrary(_root);
                // The folder picks the loader; levels and templates both go through
                // CreateInstance. Assets leave built empty, as they put no objects in the scene.
                if (file.StartsWith("scenes/", StringComparison.Ordinal)) built = library.LoadScene(file, scenes.ActiveScene);
                else if (file.StartsWith("assets/", StringComparison.Ordinal)) library.LoadAsset(file);
                else built = [library.CreateInstance(file)];
            }
            catch (Exception e) { thrown = e; }
        });
        loader.Start();
        Assert.True(loader.Join(LoadLimit), $"{where}: loading hung");
        if (thrown is ContentException)
        {
            Assert.True(before == scenes.AllObjects().Count(), $"{where}: a refused file left objects in the scene");
            return true;
        }
        Assert.True(thrown is null, $"{where}: {thrown}");
        // Destroyed at once and not at the end of a frame, so the count can be compared without a
        // step.
        foreach (var root in built) EngineObject.DestroyImmediate(root);
        Assert.True(before == scenes.AllObjects().Count(), $"{where}: the loaded objects did not all go");
        return false;
    }

    static string Mutate(string text, Random random, out string how)
    {
        // One try in six cuts the text at 0 to Length - 1 characters, so at least one character is
        // lost and the result may be empty.
        if (random.Next(6) == 0)
        {
            int cut = random.Next(text.Length);
            how = $"the text cut at {cut}";
            return text[..cut];
        }
        var root = JsonNode.Parse(text)!;
        var hows = new List<string>();
        // Makes one to three changes. The nodes are collected afresh for each, since an earlier
        // change may have removed or replaced some.
        for (int n = 1 + random.Next(3); n > 0; n--)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            // The root has no parent to change it in, so drawing it uses up the round without a
            // change.
            if (target.Parent is not { } parent) continue;
            // A JsonNode can have only one parent, so the shared value is cloned before it goes
            // into the tree.
            var odd = OddValues[random.Next(OddValues.Length)]?.DeepClone();
            if (parent is JsonObject obj)
            {
                string key = target.GetPropertyName();
                if (random.Next(4) == 0) { obj.Remove(key); hows.Add($"{target.GetPath()} removed"); }
                else { obj[key] = odd; hows.Add($"{target.GetPath()} = {odd?.ToJsonString() ?? "null"}"); }
            }
            else if (parent is JsonArray array)
            {
                int i = target.GetElementIndex();
                hows.Add($"{target.GetPath()} = {odd?.ToJsonString() ?? "null"}");
                array[i] = odd;
            }
        }
        how = string.Join("; ", hows);
        return root.ToJsonString();
    }

    /// <summary>
    /// Lists a node before its children. JSON nulls appear as C# null, with no node to choose, and
    /// are skipped.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) if (v is not null) Collect(v, into); break;
            case JsonArray a: foreach (var v in a) if (v is not null) Collect(v, into); break;
        }
    }

    static void CopyContent(string from, string to)
    {
        // Folders are made first because File.Copy does not create them.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
