using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Loads scenes, templates and assets from one content folder. Templates and assets are cached by
/// path, so every user shares one instance. A load that fails leaves the cache as it was: files
/// read during the failed load are dropped. Main thread only (a lock guards against misuse).
/// </summary>
public sealed class ContentLibrary
{
    public const string ScenesFolder = "scenes";

    readonly object _gate = new();
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> _stagedTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> _stagedAssets = new(StringComparer.Ordinal);
    readonly List<string> _loading = new();
    int _depth;

    /// <param name="rootDirectory">The content folder; paths in files are relative to it.</param>
    /// <param name="keepUnknownComponents">
    /// For authoring tools that edit files naming types they do not have: components of unknown types
    /// load as <see cref="RawComponent"/>s and unknown layer names are kept, so saving writes them back
    /// unchanged. The game leaves this off, so an unknown type stays an error.
    /// </param>
    public ContentLibrary(string rootDirectory, bool keepUnknownComponents = false)
    {
        Root = System.IO.Path.GetFullPath(rootDirectory);
        if (!Directory.Exists(Root)) throw new ContentException(rootDirectory, null, null, "content folder does not exist");
        KeepsUnknownComponents = keepUnknownComponents;
    }

    /// <summary>A library on the folder <see cref="ContentRoot.Locate"/> finds.</summary>
    public static ContentLibrary Open(IReadOnlyList<string>? args = null, bool keepUnknownComponents = false) =>
        new(ContentRoot.Locate(args), keepUnknownComponents);

    public string Root { get; }

    /// <summary>Whether unknown component types and layer names are kept rather than refused.</summary>
    public bool KeepsUnknownComponents { get; }

    /// <summary>Absolute file name of a content path; throws when the path leaves the root.</summary>
    public string FullPath(string path) => System.IO.Path.Combine(Root, ContentPath.Normalize(path));

    public bool IsCached(string path) =>
        ContentPath.TryNormalize(path, out _) is string n && (_templates.ContainsKey(n) || _assets.ContainsKey(n));

    // ---- loading ----

    /// <summary>The template's detached root (shared; copy it with <see cref="SceneObject.Instantiate(SceneObject)"/>).</summary>
    public SceneObject LoadTemplate(string path)
    {
        string n = ContentPath.Normalize(path);
        return Transaction(() => GetTemplate(n, TopLevelFail(n)));
    }

    public T LoadAsset<T>(string path) where T : Asset
    {
        var asset = LoadAsset(path);
        return asset as T ?? throw new ContentException(asset.SourcePath, null, null,
            $"holds a {ContentTypes.NameOf(asset.GetType()) ?? asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public Asset LoadAsset(string path)
    {
        string n = ContentPath.Normalize(path);
        return Transaction(() => GetAsset(n, TopLevelFail(n)));
    }

    /// <summary>
    /// Builds a scene file's objects into <paramref name="scene"/>. The whole file is read before
    /// anything joins the scene, so a broken file adds nothing.
    /// </summary>
    public IReadOnlyList<SceneObject> LoadScene(string path, Scene scene)
    {
        string n = ContentPath.Normalize(path);
        var roots = Transaction(() =>
        {
            if (!File.Exists(System.IO.Path.Combine(Root, n))) throw TopLevelFail(n)("file not found");
            using var doc = ReadDocument(n);
            return Guard(n, () => new ContentReader(this, n).ReadScene(doc.RootElement).Roots);
        });
        foreach (var root in roots) scene.AddRoot(root);
        foreach (var root in roots)
            if (root.ActiveInHierarchy) Lifecycle.HierarchyLiveChanged(root, true);
        return roots;
    }

    /// <summary>
    /// Registers every scene file under content/scenes/ with the running scene manager by its build
    /// index and name; returns how many. All headers are checked before any scene is registered.
    /// A scene that fails to build later is reported to the log and stays empty.
    /// </summary>
    public int RegisterScenes()
    {
        string dir = System.IO.Path.Combine(Root, ScenesFolder);
        if (!Directory.Exists(dir)) return 0;
        var found = new List<(string Path, string Name, int BuildIndex)>();
        var byIndex = new Dictionary<int, string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string n = ContentPath.Normalize(System.IO.Path.GetRelativePath(Root, file));
            using var doc = ReadDocument(n);
            var (name, index) = new ContentReader(this, n).ReadSceneHeader(doc.RootElement);
            if (byIndex.TryGetValue(index, out var other))
                throw new ContentException(n, null, "buildIndex", $"build index {index} is already used by {other}");
            byIndex[index] = n;
            found.Add((n, name, index));
        }
        var manager = Runtime.Current.SceneManager;
        foreach (var (path, name, index) in found)
        {
            manager.Register(index, name, scene =>
            {
                try { LoadScene(path, scene); }
                catch (ContentException e) { Log.Error(e.Message); }
            });
        }
        return found.Count;
    }

    /// <summary>
    /// A detached copy of a template that remembers where it came from, so saving the hierarchy it is
    /// placed in writes it as an instance of that template. For building levels and scenes to save;
    /// at play time use <see cref="SceneObject.Instantiate(SceneObject)"/>.
    /// </summary>
    public SceneObject CreateInstance(string templatePath, SceneObject? parent = null)
    {
        string n = ContentPath.Normalize(templatePath);
        var template = Transaction(() => GetTemplate(n, TopLevelFail(n)));
        var copy = Instantiation.CopyDetached(template);
        ContentSources.CopyNotes(template, copy);
        ContentSources.SetInstance(copy, n, template);
        if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
        return copy;
    }

    /// <summary>
    /// A detached copy of any hierarchy that saves the way the original would: placed instances inside
    /// stay instances and angles read from a file are written as read. With <paramref name="asInstance"/>
    /// the copy of a template root (or of an instance) is itself an instance of that file, for placing
    /// it in another hierarchy; without, it is written out in full, for saving as a file of its own.
    /// </summary>
    public static SceneObject CreateCopy(SceneObject original, SceneObject? parent = null, bool asInstance = true)
    {
        var copy = Instantiation.CopyDetached(original);
        ContentSources.CopyNotes(original, copy);
        if (asInstance && original.Parent is null && ContentSources.TemplatePathOf(original) is string path)
            ContentSources.SetInstance(copy, path, original);
        else if (asInstance && ContentSources.InstanceOf(original) is { } origin)
            ContentSources.SetInstance(copy, origin.TemplatePath, origin.Template);
        if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
        return copy;
    }

    // ---- saving ----

    /// <summary>Writes a detached hierarchy as a template file; it then stands for that file in later loads and saves.</summary>
    public void SaveTemplate(string path, SceneObject root)
    {
        string n = ContentPath.Normalize(path);
        WriteFile(n, ContentWriter.WriteTemplate(root));
        lock (_gate)
        {
            _templates.Remove(n);
            if (root.Parent is null && !root.IsInScene)
            {
                ContentSources.SetTemplatePath(root, n);
                _templates[n] = root;
            }
        }
    }

    /// <summary>Writes an asset file; the asset's <see cref="Asset.SourcePath"/> becomes the path.</summary>
    public void SaveAsset(string path, Asset asset)
    {
        string n = ContentPath.Normalize(path);
        string? previous = asset.SourcePath;
        asset.SourcePath = n;
        try
        {
            WriteFile(n, ContentWriter.WriteAsset(asset));
        }
        catch
        {
            asset.SourcePath = previous;
            throw;
        }
        lock (_gate) _assets[n] = asset;
    }

    public void SaveScene(string path, string name, int buildIndex, IReadOnlyList<SceneObject> roots)
    {
        string n = ContentPath.Normalize(path);
        WriteFile(n, ContentWriter.WriteScene(name, buildIndex, roots));
    }

    // ---- used by the reader ----

    internal (string Path, SceneObject Root) ResolveTemplate(string path, Func<string, ContentException> fail)
    {
        string n = ContentPath.TryNormalize(path, out var problem) ?? throw fail(problem!);
        return (n, GetTemplate(n, fail));
    }

    internal Asset ResolveAsset(string path, Func<string, ContentException> fail)
    {
        string n = ContentPath.TryNormalize(path, out var problem) ?? throw fail(problem!);
        return GetAsset(n, fail);
    }

    internal static string StemOf(string path) => System.IO.Path.GetFileNameWithoutExtension(path);

    SceneObject GetTemplate(string n, Func<string, ContentException> fail)
    {
        if (_templates.TryGetValue(n, out var cached) || _stagedTemplates.TryGetValue(n, out cached)) return cached;
        var root = LoadFile(n, fail, doc => new ContentReader(this, n).ReadTemplate(doc));
        ContentSources.SetTemplatePath(root, n);
        _stagedTemplates[n] = root;
        return root;
    }

    Asset GetAsset(string n, Func<string, ContentException> fail)
    {
        if (_assets.TryGetValue(n, out var cached) || _stagedAssets.TryGetValue(n, out cached)) return cached;
        var asset = LoadFile(n, fail, doc => new ContentReader(this, n).ReadAsset(doc));
        _stagedAssets[n] = asset;
        return asset;
    }

    T LoadFile<T>(string n, Func<string, ContentException> fail, Func<JsonElement, T> read)
    {
        int at = _loading.IndexOf(n);
        if (at >= 0) throw fail($"reference cycle: {string.Join(" -> ", _loading.Skip(at).Append(n))}");
        if (!File.Exists(System.IO.Path.Combine(Root, n))) throw fail($"missing file '{n}'");
        _loading.Add(n);
        try
        {
            using var doc = ReadDocument(n);
            return Guard(n, () => read(doc.RootElement));
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    // Constructors and setters of our own types may throw; the message still has to name the file.
    static T Guard<T>(string n, Func<T> read)
    {
        try { return read(); }
        catch (ContentException) { throw; }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
            throw new ContentException(n, null, null, $"could not be loaded: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    JsonDocument ReadDocument(string n)
    {
        string text;
        try { text = File.ReadAllText(System.IO.Path.Combine(Root, n)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(n, null, null, $"cannot be read: {e.Message}", e);
        }
        return ContentReader.Parse(n, text);
    }

    static Func<string, ContentException> TopLevelFail(string n) =>
        problem => new ContentException(n, null, null, problem.StartsWith("missing file", StringComparison.Ordinal) ? "file not found" : problem);

    T Transaction<T>(Func<T> load)
    {
        lock (_gate)
        {
            bool outer = _depth == 0;
            _depth++;
            try
            {
                T result = load();
                if (outer)
                {
                    foreach (var (k, v) in _stagedTemplates) _templates[k] = v;
                    foreach (var (k, v) in _stagedAssets) _assets[k] = v;
                }
                return result;
            }
            finally
            {
                _depth--;
                if (outer)
                {
                    _stagedTemplates.Clear();
                    _stagedAssets.Clear();
                    _loading.Clear();
                }
            }
        }
    }

    void WriteFile(string n, string text)
    {
        string full = System.IO.Path.Combine(Root, n);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, full, overwrite: true);
    }
}
