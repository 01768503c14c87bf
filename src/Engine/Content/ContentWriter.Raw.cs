/*
 * Writes components whose type this program does not know, using the names and values held in a
 * RawComponent instead of reflected fields. A component outside a template instance is written
 * whole by WriteRawComponent; inside one, WriteRawChanges keeps just the fields that differ from
 * the template's. Both pass each value to WriteRaw, which recurses through arrays and objects and
 * hands references to WriteRawReference. References rely on the path tables that the constructor
 * fills.
 */
using System.Text.Json.Nodes;

namespace Engine.Content;

// Components of unknown types are written back as they were read, references by their current paths.
internal sealed partial class HierarchyWriter
{
    JsonObject WriteRawComponent(RawComponent raw, string path)
    {
        var j = new JsonObject { ["type"] = raw.TypeName };
        if (!raw.Enabled) j["enabled"] = false;
        var fields = new JsonObject();
        foreach (var f in raw.Fields) fields[f.name] = WriteRaw(f.value, path, raw.TypeName + "." + f.name);
        if (fields.Count > 0) j["fields"] = fields;
        return j;
    }

    /// <summary>The fields of an instance's raw component that differ from its template's.</summary>
    JsonObject WriteRawChanges(RawComponent changed, RawComponent original, string path)
    {
        var fields = new JsonObject();
        foreach (var f in changed.Fields)
        {
            // A field the template lacks gives null here and is written as an addition. For the
            // rest, _map must already be set by WriteInstance, so that a template reference to its
            // own child equals the instance's reference to the copy.
            var before = original.Get(f.name);
            if (before is not null && ContentValues.Equal(before, f.value, _map)) continue;
            fields[f.name] = WriteRaw(f.value, path, changed.TypeName + "." + f.name);
        }
        return fields;
    }

    // An override can change and add fields but not take one away.
    static bool RawShapeMatches(Component template, Component copy) =>
        template is not RawComponent t || copy is RawComponent c && t.TypeName == c.TypeName && t.Fields.All(f => c.Get(f.name) is not null);

    JsonNode? WriteRaw(RawValue v, string? obj, string field)
    {
        switch (v.kind)
        {
            case RawKind.Null: return null;
            case RawKind.Bool: return JsonValue.Create(v.text == "true");
            // Parsing the stored text keeps the number's digits: "1.50" comes out as 1.50, with no
            // pass through a float.
            case RawKind.Number: return JsonNode.Parse(v.text);
            case RawKind.String: return JsonValue.Create(v.text);
            case RawKind.Array:
            {
                var array = new JsonArray();
                int i = 0;
                foreach (var item in v.items ?? []) array.Add(WriteRaw(item, obj, $"{field}[{i++}]"));
                return array;
            }
            case RawKind.Object:
            {
                var o = new JsonObject();
                foreach (var m in v.members ?? []) o[m.name] = WriteRaw(m.value, obj, field + "." + m.name);
                return o;
            }
            default:
                return WriteRawReference(v, obj, field);
        }
    }

    JsonObject? WriteRawReference(RawValue v, string? obj, string field)
    {
        // A missing or destroyed target is written as JSON null; a live one outside the saved
        // hierarchy is an error.
        if (v.target is not { IsDestroyed: false } target) return null;
        if (!_paths.TryGetValue(target, out var path))
            throw Fail(obj, field, $"refers to '{target.Path}', which is not in the saved hierarchy");
        if (_unreferable.Contains(target))
            throw Fail(obj, field, $"cannot refer to '{path}': names on the way may not be empty, contain '/' or end in [n]");
        var j = new JsonObject { ["ref"] = path };
        if (v.component is not null)
        {
            // Component name and index come from the stored value; index 0 is left out.
            j["component"] = v.component;
            if (v.index > 0) j["index"] = v.index;
        }
        return j;
    }
}
