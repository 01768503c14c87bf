namespace Engine.Content;

/// <summary>
/// A content file could not be read or written. The one-line message names the file, the object
/// path and the field where the problem is, as far as they are known.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Content path of the file (relative to the content root), when known.</summary>
    public string? File { get; }

    /// <summary>Slash-separated path of the object inside the file, or "asset" for asset files.</summary>
    public string? ObjectPath { get; }

    /// <summary>The field, with nested record fields and indices ("curve.keys[2].time").</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    public ContentException(string? file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public ContentException(string problem) : this(null, null, null, problem) { }

    static string Format(string? file, string? objectPath, string? field, string problem)
    {
        var parts = new List<string>(4);
        if (!string.IsNullOrEmpty(file)) parts.Add(file);
        if (!string.IsNullOrEmpty(objectPath)) parts.Add(objectPath);
        if (!string.IsNullOrEmpty(field)) parts.Add($"field '{field}'");
        parts.Add(problem);
        return OneLine(string.Join(": ", parts));
    }

    internal static string OneLine(string text) =>
        text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
}
