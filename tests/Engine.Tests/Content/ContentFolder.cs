/*
 * Gives a test its own content root on disk, with helpers to fill it, read it back and open a
 * library on it. The constructor also registers the example types, so files can use them at once;
 * Dispose removes the folder and everything in it.
 */
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A throw-away content folder with the files a test writes into it.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "herdline-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        ExampleTypes.Register();
        Directory.CreateDirectory(Root);
    }

    public ContentLibrary Library() => new(Root);

    /// <summary>
    /// Creates missing subfolders, replaces an existing file and returns the folder so that calls
    /// can be chained.
    /// </summary>
    public ContentFolder Write(string path, string text)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public string Read(string path) => File.ReadAllText(Path.Combine(Root, path));

    /// <summary>Copies the repository's example content into this folder, under examples/.</summary>
    public ContentFolder WithExamples()
    {
        string source = Path.Combine(ContentRoot.Locate(), "examples");
        foreach (string file in Directory.GetFiles(source))
            Write("examples/" + Path.GetFileName(file), File.ReadAllText(file));
        return this;
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
