/*
 * Turns a JSON tree into text with a fixed layout. Format starts Write at level 0, and Write
 * recurses through arrays and objects, adding one level each time. Before breaking a container
 * over several lines it asks the matching Inline method for a one-line form, where null means
 * there is none.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// Prints content JSON the same way every time: two-space indents, "\n" line ends, short lists of
/// numbers, small records and references on one line, a final newline.
/// </summary>
internal static class JsonText
{
    /// <summary>
    /// Longest one-line form in characters, counted without the indentation or the key before it.
    /// </summary>
    const int InlineLimit = 100;
    static readonly string[] s_referenceKeys = ["ref", "asset", "template"];
    static readonly JsonSerializerOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        switch (node)
        {
            // A JSON null is a null reference in this tree, not a node.
            case null:
                sb.Append("null");
                break;
            case JsonValue value:
                sb.Append(value.ToJsonString(s_options));
                break;
            case JsonArray array:
                if (array.Count == 0) { sb.Append("[]"); break; }
                if (Inline(array) is string line) { sb.Append(line); break; }
                sb.Append("[\n");
                for (int i = 0; i < array.Count; i++)
                {
                    Indent(sb, indent + 1);
                    Write(sb, array[i], indent + 1);
                    sb.Append(i < array.Count - 1 ? ",\n" : "\n");
                }
                Indent(sb, indent);
                sb.Append(']');
                break;
            case JsonObject obj:
                if (obj.Count == 0) { sb.Append("{}"); break; }
                if (Inline(obj) is string oneLine) { sb.Append(oneLine); break; }
                sb.Append("{\n");
                int n = 0;
                foreach (var (key, child) in obj)
                {
                    Indent(sb, indent + 1);
                    sb.Append(JsonValue.Create(key).ToJsonString(s_options)).Append(": ");
                    Write(sb, child, indent + 1);
                    // The count tells the last member, which must have no comma after it.
                    sb.Append(++n < obj.Count ? ",\n" : "\n");
                }
                Indent(sb, indent);
                sb.Append('}');
                break;
        }
    }

    static string? Inline(JsonArray array)
    {
        var parts = new List<string>(array.Count);
        foreach (var item in array)
        {
            // Items may be plain values or objects that fit on one line themselves. A nested array
            // rules it out, so a list of vectors gets one vector per line.
            if (item is JsonObject o && Inline(o) is string s) parts.Add(s);
            else if (item is null or JsonValue) parts.Add(item?.ToJsonString(s_options) ?? "null");
            else return null;
        }
        string line = "[" + string.Join(", ", parts) + "]";
        return line.Length <= InlineLimit ? line : null;
    }

    // References always fit on a line; other objects when they hold only a few plain values.
    static string? Inline(JsonObject obj)
    {
        bool isReference = false;
        var parts = new List<string>(obj.Count);
        foreach (var (key, child) in obj)
        {
            // A nested array or object forces several lines, even in an object with a reference
            // key.
            if (child is not (null or JsonValue)) return null;
            if (Array.IndexOf(s_referenceKeys, key) >= 0) isReference = true;
            parts.Add(JsonValue.Create(key).ToJsonString(s_options) + ": " + (child?.ToJsonString(s_options) ?? "null"));
        }
        string line = "{" + string.Join(", ", parts) + "}";
        // A reference ignores the length limit, as a long path could not be broken anyway. Other
        // objects need at most four members: five short ones are spread over lines.
        return isReference || (obj.Count <= 4 && line.Length <= InlineLimit) ? line : null;
    }

    static void Indent(StringBuilder sb, int level) => sb.Append(' ', level * 2);
}
