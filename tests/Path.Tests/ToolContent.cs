/*
 * Gives each test its own content folder under the system temp path, so the tool can write without
 * touching the repository. The constructor copies the source content and removes the level
 * folders; tests then add files with Write, call Run and inspect the results. Dispose deletes the
 * folder.
 */
using Engine.Content;
using Vesk.PathGeneratorScripts;

namespace Path.Tests;

/// <summary>A throw-away copy of the repository's content folder, and runs of the tool on it.</summary>
internal sealed class ToolContent : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps parallel tests apart, and File.Copy, which refuses to
    /// overwrite, meets no existing target.
    /// </summary>
    public string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herdline-path-" + Guid.NewGuid().ToString("N"));

    public ToolContent()
    {
        string source = ContentRoot.Locate();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(Root, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Level files start out absent, so those found after a run come from the test or the tool.
        foreach (string generated in new[] { "levels", "authoring/levels" })
            if (Directory.Exists(Full(generated))) Directory.Delete(Full(generated), recursive: true);
    }

    public string Full(string path) => System.IO.Path.Combine(Root, path);
    public string Read(string path) => File.ReadAllText(Full(path));
    public bool Exists(string path) => File.Exists(Full(path));

    public ToolContent Write(string path, string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Full(path))!);
        File.WriteAllText(Full(path), text);
        return this;
    }

    /// <summary>Every file below the folder with its bytes.</summary>
    public Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(Full(folder), "*", SearchOption.AllDirectories)
            .ToDictionary(f => System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/'), File.ReadAllBytes);

    public (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The tool runs in-process, with the content flag appended after the caller's arguments to
        // point it at this copy.
        int code = Program.Run([.. args, ContentRoot.Flag, Root], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A library like the tool's, on this folder.</summary>
    public ContentLibrary Library() => new(Root, keepUnknownComponents: true);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
