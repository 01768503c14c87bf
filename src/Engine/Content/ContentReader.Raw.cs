/*
 * Reads the fields of components whose type is not registered into RawValue trees, so they can be
 * written back. ReadRawFields is run by the fill step, directly or through an override, and not
 * while objects are still being built, because ReadRawReference looks its targets up in _roots.
 * ReadRaw walks the JSON recursively and hands only same-file references to it; other values are
 * kept by shape alone.
 */
using System.Text.Json;

namespace Engine.Content;

// Components of unknown types, for libraries that keep them.
internal sealed partial class ContentReader
{
    static readonly string[] s_rawReferenceKeys = ["ref", "component", "index"];

    /// <summary>Whether a component type name is read as a <see cref="RawComponent"/>: unregistered, in a library that keeps those.</summary>
    bool KeepsAsRaw(string typeName) => _library.KeepsUnknownComponents && !ContentTypes.TryResolve(typeName, out _);

    /// <summary>
    /// The index counts from zero over live raw components of exactly this name; past the end the
    /// result is null.
    /// </summary>
    internal static RawComponent? RawOf(SceneObject o, string typeName, int nth) =>
        o.Components.OfType<RawComponent>().Where(r => !r.IsDestroyed && r.TypeName == typeName).ElementAtOrDefault(nth);

    void ReadRawFields(RawComponent raw, JsonElement fields, string obj, string typeName)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Fail(obj, typeName, $"expected an object of fields, got {Describe(fields)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            string field = typeName + "." + property.Name;
            // JSON lets a name appear twice and the enumeration yields both, so the repeat is
            // refused rather than one value being lost.
            if (!seen.Add(property.Name)) throw Fail(obj, field, "given twice");
            raw.Set(property.Name, ReadRaw(property.Value, obj, field));
        }
    }

    RawValue ReadRaw(JsonElement j, string obj, string field)
    {
        switch (j.ValueKind)
        {
            case JsonValueKind.Null: return RawValue.OfNull();
            case JsonValueKind.True: return RawValue.OfBool(true);
            case JsonValueKind.False: return RawValue.OfBool(false);
            // The number stays as text, so 1.50 or a value too long for a double is not rounded.
            case JsonValueKind.Number: return RawValue.OfNumberText(j.GetRawText());
            case JsonValueKind.String: return RawValue.OfString(j.GetString()!);
            case JsonValueKind.Array:
            {
                var items = new List<RawValue>();
                // The count is read before the item is added, so it is the item's own index: the
                // third one is named field[2].
                foreach (var item in j.EnumerateArray()) items.Add(ReadRaw(item, obj, $"{field}[{items.Count}]"));
                return RawValue.OfArray(items);
            }
            default:
            {
                // An object with a ref string and some key other than component or index is kept
                // as a plain object.
                if (IsRawReference(j)) return ReadRawReference(j, obj, field);
                var members = new List<RawField>();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in j.EnumerateObject())
                {
                    if (!seen.Add(property.Name)) throw Fail(obj, field + "." + property.Name, "given twice");
                    members.Add(new RawField(property.Name, ReadRaw(property.Value, obj, field + "." + property.Name)));
                }
                return RawValue.OfObject(members);
            }
        }
    }

    // Only same-file references need resolving; template and asset references name files and stay text.
    static bool IsRawReference(JsonElement j) =>
        j.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String
        && j.EnumerateObject().All(p => Array.IndexOf(s_rawReferenceKeys, p.Name) >= 0);

    RawValue ReadRawReference(JsonElement j, string obj, string field)
    {
        if (_isAssetFile) throw Fail(obj, field, "an asset file holds no objects to refer to");
        string path = j.GetProperty("ref").GetString()!;
        var target = ObjectPaths.Resolve(_roots, path) ?? throw Fail(obj, field, $"dangling reference: no object '{path}' in this file");
        if (!j.TryGetProperty("component", out var componentElement)) return RawValue.OfReference(target);

        string name = componentElement.ValueKind == JsonValueKind.String ? componentElement.GetString()! : throw WrongKind(componentElement, "a component type name", obj, field + ".component");
        int nth = j.TryGetProperty("index", out var ix) ? ReadIndex(ix, obj, field + ".index") : 0;
        // A registered name matches subclasses too, and Skip(nth).Any() asks whether more than nth
        // of them exist; an unregistered one must match a raw component by name.
        bool found = ContentTypes.TryResolve(name, out var type)
            ? typeof(Component).IsAssignableFrom(type) && target.Components.Where(type.IsInstanceOfType).Skip(nth).Any()
            : RawOf(target, name, nth) is not null;
        if (!found) throw Fail(obj, field, $"dangling reference: no {name}{(nth > 0 ? $" #{nth}" : "")} on '{path}'");
        return RawValue.OfReference(target, name, nth);
    }
}
