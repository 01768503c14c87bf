using System.Text;
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// Files written beside the content folder's own and moved into place together: until
/// <see cref="Commit"/> nothing in the folder changes, and a commit that fails half-way puts back
/// what it had replaced. Disposing without a commit throws the staged files away.
/// </summary>
public sealed class StagedFiles : IDisposable
{
    const string Prefix = ".staged-";
    readonly string _root;
    readonly string _stage;
    readonly string _backup;
    readonly List<string> _paths = new();

    public StagedFiles(ContentLibrary library)
    {
        _root = library.Root;
        string id = Guid.NewGuid().ToString("N");
        _stage = System.IO.Path.Combine(_root, Prefix + id);
        _backup = System.IO.Path.Combine(_root, Prefix + id + "-old");
    }

    /// <summary>The content paths staged so far, in order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    public void Write(string contentPath, string text)
    {
        string n = ContentPath.Normalize(contentPath);
        string full = System.IO.Path.Combine(_stage, n);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        if (!_paths.Contains(n)) _paths.Add(n);
    }

    /// <summary>Moves every staged file to its place; on failure the folder is as it was before.</summary>
    public void Commit()
    {
        var replaced = new List<string>();
        var placed = new List<string>();
        bool settled = false;
        try
        {
            foreach (string n in _paths)
            {
                string target = System.IO.Path.Combine(_root, n);
                if (File.Exists(target))
                {
                    string old = System.IO.Path.Combine(_backup, n);
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(old)!);
                    File.Move(target, old);
                    replaced.Add(n);
                }
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Move(System.IO.Path.Combine(_stage, n), target);
                placed.Add(n);
            }
            settled = true;
        }
        catch
        {
            foreach (string n in placed) File.Delete(System.IO.Path.Combine(_root, n));
            foreach (string n in replaced) File.Move(System.IO.Path.Combine(_backup, n), System.IO.Path.Combine(_root, n));
            settled = true;
            throw;
        }
        finally
        {
            // A restore that failed leaves the replaced files where they can still be found.
            if (settled) Remove(_backup);
        }
    }

    public void Dispose() => Remove(_stage);

    static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
