/*
 * Turns a parsed JSON document into detached scene objects or an asset, in two passes. BuildObject
 * walks the object tree, creating objects and components at once and queueing field reads and
 * instance overrides in _fill; FillFields then runs that queue, when the objects a reference can
 * name exist. ReadFields matches JSON properties to fields, and ReadValue converts each by its
 * kind, coming back to itself for records and lists. Problems found in the content are raised
 * through Fail with the file, object path and field. The roots, the queue and the asset flag
 * belong to one read, so each file needs a reader of its own.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads one content file. Objects and components are made first, then every field is filled,
/// so references may point anywhere in the file. Nothing is attached to a scene here.
/// </summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// JsonDocument refuses both comments and trailing commas unless told otherwise.
    /// </summary>
    static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// CheckKeys refuses a key missing from these lists, so a new key must be added here as well as
    /// where it is read. "overrides" stands only in the instance list, which is why a plain object
    /// carrying it is an error.
    /// </summary>
    static readonly string[] s_objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    static readonly string[] s_instanceKeys = ["instance", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children"];
    static readonly string[] s_componentKeys = ["type", "enabled", "fields"];
    static readonly string[] s_overrideKeys = ["path", "component", "index", "enabled", "fields"];

    readonly ContentLibrary _library;
    readonly string _file;
    /// <summary>
    /// Top-level objects in file order. "ref" paths are resolved from this list, and nothing clears
    /// it, so a second read on the same reader would also return the first one's objects.
    /// </summary>
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Runs in the order queued: an object's own component fields, then its overrides, then its
    /// children's. Where an override and a listed component set the same field, the override comes
    /// later and wins. The actions hold JsonElements, so the JsonDocument must not be disposed
    /// before FillFields has run.
    /// </summary>
    readonly List<Action> _fill = new();
    /// <summary>
    /// Set by ReadAsset. It makes ReadReference refuse "ref", since an asset file puts nothing in
    /// _roots; "template" and "asset" references still work.
    /// </summary>
    bool _isAssetFile;

    public ContentReader(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
    }

    public string File => _file;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions and the compiler knows that the path ends there.
    /// </summary>
    ContentException Fail(string? obj, string? field, string problem) => new(_file, obj, field, problem);

    // ---- files ----

    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            // The parser's message ends with its own zero-based position, which would contradict
            // the one-based position added below. The text is cut where that part begins; with no
            // marker found, cut stays -1 and the whole message is kept.
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut < 0) cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            string where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(file, null, null, $"malformed JSON{where}: {reason.TrimEnd('.')}", e);
        }
    }

    /// <summary>The "kind" of a parsed file, checked against what the caller expects.</summary>
    public void ExpectKind(JsonElement doc, string kind)
    {
        // This has to come first, because TryGetProperty throws its own exception, with no file
        // name, on anything but an object.
        if (doc.ValueKind != JsonValueKind.Object) throw Fail(null, null, $"expected a JSON object at the top, got {Describe(doc)}");
        if (!doc.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            throw Fail(null, "kind", "missing; expected \"scene\", \"template\" or \"asset\"");
        string actual = k.GetString()!;
        if (actual != kind) throw Fail(null, "kind", $"expected {(kind == "asset" ? "an" : "a")} {kind} file, got \"{actual}\"");
    }

    /// <summary>
    /// The root has no parent, so BuildObject also puts it in _roots, and "ref" paths inside the
    /// template start from it. The fields are filled before the root is returned; without that step
    /// its components would hold only their defaults.
    /// </summary>
    public SceneObject ReadTemplate(JsonElement doc)
    {
        ExpectKind(doc, "template");
        CheckKeys(doc, ["kind", "root"], null, null);
        if (!doc.TryGetProperty("root", out var rootElement)) throw Fail(null, "root", "missing; a template holds one root object");
        var root = BuildObject(rootElement, null, null);
        FillFields();
        return root;
    }

    /// <summary>
    /// The objects are collected through _roots, which is why BuildObject's result is dropped in
    /// the loop. A scene without "objects" is valid and gives an empty list. The caller gets a copy
    /// of the list, though the objects in it are the same.
    /// </summary>
    public (string Name, int BuildIndex, List<SceneObject> Roots) ReadScene(JsonElement doc)
    {
        var header = ReadSceneHeader(doc);
        if (doc.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw Fail(null, "objects", $"expected an array of objects, got {Describe(objects)}");
            foreach (var o in objects.EnumerateArray()) BuildObject(o, null, null);
        }
        FillFields();
        return (header.Name, header.BuildIndex, _roots.ToList());
    }

    /// <summary>
    /// Reads only the name and build index, so a caller can learn them without building objects or
    /// resolving templates. The key check still covers the whole top level.
    /// </summary>
    public (string Name, int BuildIndex) ReadSceneHeader(JsonElement doc)
    {
        ExpectKind(doc, "scene");
        CheckKeys(doc, ["kind", "name", "buildIndex", "objects"], null, null);
        // The kind is tested before TryGetInt32, which throws on anything but a number. 0 and 3
        // pass; -1, 2.5 and "3" are refused.
        if (!doc.TryGetProperty("buildIndex", out var bi) || bi.ValueKind != JsonValueKind.Number || !bi.TryGetInt32(out int buildIndex) || buildIndex < 0)
            throw Fail(null, "buildIndex", "missing or not a whole number of 0 or more");
        string name = doc.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : throw Fail(null, "name", "missing; a scene needs a name");
        return (name, buildIndex);
    }

    /// <summary>
    /// Fields are read at once instead of being queued: with no objects in the file, there is
    /// nothing later that they could refer to. The flag must be set before ReadFields, which may
    /// reach ReadReference.
    /// </summary>
    public Asset ReadAsset(JsonElement doc)
    {
        _isAssetFile = true;
        ExpectKind(doc, "asset");
        CheckKeys(doc, ["kind", "type", "name", "fields"], null, null);
        if (!doc.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(null, "type", "missing; an asset names its registered type");
        string typeName = typeElement.GetString()!;
        // The base type is checked here so that the cast to Asset after Create cannot fail on a
        // registered type of another sort.
        if (!ContentTypes.TryResolve(typeName, out var type) || !typeof(Asset).IsAssignableFrom(type))
            throw Fail(null, "type", $"'{typeName}' is not a registered asset type");
        if (!ValueKinds.CanCreate(type)) throw Fail(null, "type", $"asset type '{typeName}' cannot be created (abstract or no parameterless constructor)");
        var asset = (Asset)ValueKinds.Create(type);
        asset.SourcePath = _file;
        // Without a "name" the asset takes one from its file path; a "name" that is not a string
        // is an error and does not fall back.
        asset.Name = doc.TryGetProperty("name", out var n)
            ? (n.ValueKind == JsonValueKind.String ? n.GetString()! : throw Fail(typeName, "name", $"expected a string, got {Describe(n)}"))
            : ContentLibrary.StemOf(_file);
        // The empty prefix makes errors name the bare field, while the type name takes the place
        // of an object path.
        if (doc.TryGetProperty("fields", out var fields)) ReadFields(asset, type, fields, typeName, "", false);
        return asset;
    }

    void FillFields()
    {
        // A fill must not queue another one, because changing a List during foreach makes the loop
        // throw. If a fill throws, the rest do not run and the read is abandoned.
        foreach (var fill in _fill) fill();
        _fill.Clear();
    }

    // ---- objects ----

    SceneObject BuildObject(JsonElement e, SceneObject? parent, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "children", $"expected an object, got {Describe(e)}");
        bool isInstance = e.TryGetProperty("instance", out var instanceElement);
        // Null when absent, which means different things below: a plain object becomes "Object",
        // while an instance keeps the name copied from its template.
        string? explicitName = OptionalString(e, "name", parentPath);

        SceneObject o;
        string path;
        if (isInstance)
        {
            // Serves only the errors raised before the object has its final name and its place
            // among its siblings.
            string provisional = ObjectPaths.Join(parentPath, explicitName ?? "(instance)");
            CheckKeys(e, s_instanceKeys, provisional, null);
            if (instanceElement.ValueKind != JsonValueKind.String) throw Fail(provisional, "instance", $"expected a template path, got {Describe(instanceElement)}");
            string templatePath = instanceElement.GetString()!;
            // The callback turns a problem into an exception that names this file and the
            // "instance" property, so the error points at the place that asked for the template.
            var (normalized, template) = _library.ResolveTemplate(templatePath, problem => Fail(provisional, "instance", problem));
            // Placement, components, children and overrides are applied to this copy, so one
            // instance's changes do not reach the template or its other instances.
            o = Instantiation.CopyDetached(template);
            ContentSources.CopyNotes(template, o);
            ContentSources.SetInstance(o, normalized, template);
            if (explicitName is not null) o.Name = explicitName;
        }
        else
        {
            o = SceneObject.CreateDetached(explicitName ?? "Object");
            CheckKeys(e, s_objectKeys, ObjectPaths.Join(parentPath, o.Name), null);
        }

        var siblings = parent?.Children ?? (IReadOnlyList<SceneObject>)_roots;
        // The object is attached before its path is worked out, because Segment looks at it
        // together with its siblings. Later errors and child paths build on that result.
        if (parent is not null) o.SetParentSilently(parent);
        else _roots.Add(o);
        path = ObjectPaths.Join(parentPath, ObjectPaths.Segment(o, siblings));

        ApplyPlacement(o, e, path);

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(path, "components", $"expected an array, got {Describe(components)}");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(o, c, path, i++);
        }
        if (isInstance && e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw Fail(path, "overrides", $"expected an array, got {Describe(overrides)}");
            int i = 0;
            foreach (var entry in overrides.EnumerateArray())
            {
                // The action runs after the loop, and i is shared by all the turns. Captured
                // directly, i would hold its final value by then, so with three entries each error
                // would say overrides[3]; index is fresh on each turn.
                int index = i++;
                var instanceRoot = o;
                // Delayed so that the override can reach children added to the instance further
                // down, and so that references in its fields can name objects later in the file.
                _fill.Add(() => ApplyOverride(instanceRoot, entry, path, index));
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "children", $"expected an array, got {Describe(children)}");
            // Children are built after their parent is attached and named, since each child's path
            // starts with this one. Under an instance they join the children that came with the
            // template.
            foreach (var child in children.EnumerateArray()) BuildObject(child, o, path);
        }
        return o;
    }

    /// <summary>
    /// Touches only what the JSON mentions, so an instance keeps its template's tag, layer, active
    /// state and placement where the keys are absent. None of these values can refer to another
    /// object, so they need not wait for the fill pass.
    /// </summary>
    void ApplyPlacement(SceneObject o, JsonElement e, string path)
    {
        if (e.TryGetProperty("tag", out var tag))
            o.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw Fail(path, "tag", $"expected a string, got {Describe(tag)}");
        if (e.TryGetProperty("layer", out var layer)) o.Layer = ReadLayer(layer, path);
        if (e.TryGetProperty("active", out var active))
            o.SetActiveSilently(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, "active", $"expected true or false, got {Describe(active)}"),
            });
        if (e.TryGetProperty("position", out var position)) o.LocalPosition = (Vec3)ReadValue(position, typeof(Vec3), null, path, "position")!;
        if (e.TryGetProperty("rotation", out var rotation))
        {
            var euler = (Vec3)ReadValue(rotation, typeof(Vec3), null, path, "rotation")!;
            o.LocalRotation = Quat.Euler(euler);
            // The angles as written cannot be recovered from the quaternion: 370 and 10 degrees
            // about one axis give the same orientation. They are therefore noted beside the
            // object.
            ContentSources.NoteEuler(o, euler);
        }
        if (e.TryGetProperty("scale", out var scale)) o.LocalScale = (Vec3)ReadValue(scale, typeof(Vec3), null, path, "scale")!;
    }

    /// <summary>
    /// Takes a number from 0 to LayerNames.Count - 1, or a name. A number outside that range, or
    /// one with a fraction, falls through to the last error, which states the range.
    /// </summary>
    int ReadLayer(JsonElement layer, string path)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int n) && n >= 0 && n < LayerNames.Count) return n;
        if (layer.ValueKind == JsonValueKind.String)
        {
            string name = layer.GetString()!;
            if (LayerNames.TryGetLayer(name, out int index)) return index;
            if (!_library.KeepsUnknownComponents) throw Fail(path, "layer", $"unknown layer name '{name}'");
            // Reached only when the library keeps unknown content. The name is given a layer of
            // its own so that it is not lost; a negative result means that no layer was free.
            int kept = LayerNames.ReserveUnknown(name);
            return kept >= 0 ? kept : throw Fail(path, "layer", $"unknown layer name '{name}' and no free layer left to keep it on");
        }
        throw Fail(path, "layer", $"expected a layer name or a number from 0 to {LayerNames.Count - 1}, got {Describe(layer)}");
    }

    /// <summary>
    /// Creates and attaches the component now but queues its fields. A reference can then find a
    /// component whose own fields are still unread, which lets two components refer to each other.
    /// </summary>
    void AddComponent(SceneObject o, JsonElement c, string path, int index)
    {
        string where = $"components[{index}]";
        if (c.ValueKind != JsonValueKind.Object) throw Fail(path, where, $"expected an object, got {Describe(c)}");
        CheckKeys(c, s_componentKeys, path, where);
        if (!c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(path, where + ".type", "missing; a component names its registered type");
        string typeName = typeElement.GetString()!;
        // Must come before the registry lookup, where a name that does not resolve is an error. A
        // raw component keeps the type name and takes its fields through ReadRawFields.
        if (KeepsAsRaw(typeName))
        {
            var raw = new RawComponent(typeName);
            o.AddComponent(raw);
            if (c.TryGetProperty("enabled", out var rawEnabled)) raw.Enabled = ReadBool(rawEnabled, path, typeName + ".enabled");
            if (c.TryGetProperty("fields", out var rawFields)) _fill.Add(() => ReadRawFields(raw, rawFields, path, typeName));
            return;
        }
        if (!ContentTypes.TryResolve(typeName, out var type) || !typeof(Component).IsAssignableFrom(type))
            throw Fail(path, where + ".type", $"'{typeName}' is not a registered component type");
        if (!ValueKinds.CanCreate(type)) throw Fail(path, where + ".type", $"component type '{typeName}' cannot be created (abstract or no parameterless constructor)");
        var component = (Component)ValueKinds.Create(type);
        o.AddComponent(component);
        // A plain flag needs no other object, so it is set at once and does not wait for the
        // queue.
        if (c.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadBool(enabled, path, typeName + ".enabled");
        if (c.TryGetProperty("fields", out var fields)) _fill.Add(() => ReadFields(component, type, fields, path, typeName, false));
    }

    /// <summary>
    /// Runs from the fill queue, when the instance and what was added to it are complete. It finds
    /// the object by path below the instance, then the component by type and position, and changes
    /// only what the entry gives.
    /// </summary>
    void ApplyOverride(SceneObject instance, JsonElement entry, string instancePath, int index)
    {
        string where = $"overrides[{index}]";
        if (entry.ValueKind != JsonValueKind.Object) throw Fail(instancePath, where, $"expected an object, got {Describe(entry)}");
        CheckKeys(entry, s_overrideKeys, instancePath, where);
        string relative = OptionalString(entry, "path", instancePath, where + ".path") ?? "";
        var target = ObjectPaths.ResolveBelow(instance, relative)
            ?? throw Fail(instancePath, where + ".path", $"no object '{relative}' in the instance");
        string targetPath = ObjectPaths.Join(instancePath, relative);
        string typeName = OptionalString(entry, "component", targetPath, where + ".component")
            ?? throw Fail(targetPath, where + ".component", "missing; an override names the component it changes");
        // Zero-based among the components that match the type, not among all on the object: index
        // 1 is the second match. Left out, it means the first.
        int nth = entry.TryGetProperty("index", out var ix) ? ReadIndex(ix, targetPath, where + ".index") : 0;
        if (KeepsAsRaw(typeName))
        {
            var raw = RawOf(target, typeName, nth) ?? throw Fail(targetPath, where + ".component", $"no {typeName} #{nth} on the instance's object");
            if (entry.TryGetProperty("enabled", out var rawEnabled)) raw.Enabled = ReadBool(rawEnabled, targetPath, typeName + ".enabled");
            // Read directly, since this is already the fill pass and adding to _fill now would
            // break the loop that walks it.
            if (entry.TryGetProperty("fields", out var rawFields)) ReadRawFields(raw, rawFields, targetPath, typeName);
            return;
        }
        if (!ContentTypes.TryResolve(typeName, out var type) || !typeof(Component).IsAssignableFrom(type))
            throw Fail(targetPath, where + ".component", $"'{typeName}' is not a registered component type");
        // IsInstanceOfType also matches derived types, so a base type's name can pick a derived
        // component, and derived ones count towards the index. Past the last match the result is
        // null, which becomes the error.
        var component = target.Components.Where(type.IsInstanceOfType).ElementAtOrDefault(nth)
            ?? throw Fail(targetPath, where + ".component", $"no {typeName} #{nth} on the instance's object");
        if (entry.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadBool(enabled, targetPath, typeName + ".enabled");
        // Uses the component's real type and not the named one, so the fields a derived component
        // adds can be overridden through its base type's name.
        if (entry.TryGetProperty("fields", out var fields)) ReadFields(component, component.GetType(), fields, targetPath, typeName, false);
    }

    // ---- fields ----

    void ReadFields(object target, Type type, JsonElement fields, string? obj, string prefix, bool skipTypeKey)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Fail(obj, prefix, $"expected an object of fields, got {Describe(fields)}");
        var byName = FieldMap.Of(type);
        // JsonDocument keeps repeated properties and EnumerateObject returns each of them. Without
        // this set, the last one would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            // ReadRecord has already used "$type" to choose the class. For components and assets
            // the flag is false, so the same key is refused there as an unknown field.
            if (skipTypeKey && property.Name == "$type") continue;
            string field = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            if (!seen.Add(property.Name)) throw Fail(obj, field, "given twice");
            if (!byName.TryGetValue(property.Name, out var info))
                throw Fail(obj, field, $"unknown field of {ValueKinds.Describe(type)}");
            // The field's present value goes along so that a nested record can keep the values the
            // file leaves out.
            object? value = ReadValue(property.Value, info.FieldType, info.GetValue(target), obj, field);
            // Tested after conversion and before SetValue, so a value out of range is not stored.
            // Fields set earlier in the loop stay set when this throws.
            if (ContentRangeAttribute.Of(info)?.Check(value) is string outOfRange) throw Fail(obj, field, outOfRange);
            info.SetValue(target, value);
        }
    }

    /// <summary>
    /// Converts one JSON value to type t, boxed for FieldInfo.SetValue. Only records make use of
    /// current; the other kinds build their value from the JSON alone. field grows on the way down,
    /// as in "path[2].speed", so that an error names the exact spot.
    /// </summary>
    object? ReadValue(JsonElement j, Type t, object? current, string? obj, string field)
    {
        var kind = ValueKinds.Of(t);
        // Settled before the switch so that the readers below need not deal with null. It clears a
        // reference type or a nullable: null is accepted for int? and refused for int.
        if (j.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && kind != ValueKind.Nullable) throw Fail(obj, field, $"null is not a {ValueKinds.Describe(t)}");
            return null;
        }
        switch (kind)
        {
            case ValueKind.Nullable:
                // Reads the value as the underlying type. A boxed int can be stored in an int?
                // field, so no wrapping is needed.
                return ReadValue(j, Nullable.GetUnderlyingType(t)!, current, obj, field);
            case ValueKind.Bool:
                return ReadBool(j, obj, field);
            case ValueKind.Integer:
                return ReadInteger(j, t, obj, field);
            case ValueKind.Float:
                return ReadFloat(j, t, obj, field);
            case ValueKind.String:
                return j.ValueKind == JsonValueKind.String ? j.GetString() : throw WrongKind(j, "a string", obj, field);
            case ValueKind.Enum:
                return ReadEnum(j, t, obj, field);
            case ValueKind.Vector2:
            {
                var v = ReadNumbers(j, 2, "[x, y]", obj, field);
                return new Vec2(v[0], v[1]);
            }
            case ValueKind.Vector3:
            {
                var v = ReadNumbers(j, 3, "[x, y, z]", obj, field);
                return new Vec3(v[0], v[1], v[2]);
            }
            case ValueKind.Vector4:
            {
                var v = ReadNumbers(j, 4, "[x, y, z, w]", obj, field);
                return new System.Numerics.Vector4(v[0], v[1], v[2], v[3]);
            }
            case ValueKind.Quaternion:
            {
                // Rotations are written as three angles in degrees, not as four quaternion
                // components; an array of four is refused.
                var v = ReadNumbers(j, 3, "Euler degrees [x, y, z]", obj, field);
                return Quat.Euler(v[0], v[1], v[2]);
            }
            case ValueKind.Color:
                // The leading # is required here, whatever TryParseHex itself would accept.
                if (j.ValueKind == JsonValueKind.String && j.GetString()!.StartsWith('#') && Color.TryParseHex(j.GetString()!, out var color)) return color;
                throw WrongKind(j, "a colour \"#rrggbb\" or \"#rrggbbaa\"", obj, field);
            case ValueKind.Asset:
                return ReadAssetReference(j, t, obj, field);
            case ValueKind.Reference:
                return ReadReference(j, t, obj, field);
            case ValueKind.Interface:
                // An interface field can hold a scene object or component, an asset or a record,
                // and the key tells which. "ref" and "template" are looked for first, then
                // "asset"; anything else is read as a record, which needs "$type" because an
                // interface cannot be created.
                if (j.ValueKind == JsonValueKind.Object && (j.TryGetProperty("ref", out _) || j.TryGetProperty("template", out _)))
                    return ReadReference(j, t, obj, field);
                if (j.ValueKind == JsonValueKind.Object && j.TryGetProperty("asset", out _))
                    return ReadAssetReference(j, t, obj, field);
                return ReadRecord(j, t, current, obj, field);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadList(j, t, obj, field);
            case ValueKind.Record:
                return ReadRecord(j, t, current, obj, field);
            default:
                throw Fail(obj, field, $"fields of type {ValueKinds.Describe(t)} cannot be stored in content");
        }
    }

    bool ReadBool(JsonElement j, string? obj, string field) => j.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongKind(j, "true or false", obj, field),
    };

    int ReadIndex(JsonElement j, string? obj, string field) =>
        j.ValueKind == JsonValueKind.Number && j.TryGetInt32(out int n) && n >= 0 ? n : throw WrongKind(j, "a whole number of 0 or more", obj, field);

    object ReadInteger(JsonElement j, Type t, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Number) throw WrongKind(j, "a whole number", obj, field);
        try
        {
            // ulong has its own branch because the signed path below stops at 9223372036854775807.
            if (t == typeof(ulong))
                return j.TryGetUInt64(out ulong u) ? u : throw Fail(obj, field, $"{j.GetRawText()} is not a whole number from 0 to {ulong.MaxValue}");
            if (!j.TryGetInt64(out long n)) throw Fail(obj, field, $"{j.GetRawText()} is not a whole number");
            // SetValue needs the field's exact integer type, which ChangeType produces. It throws
            // OverflowException when the number does not fit, such as 300 for a byte, and the
            // catch turns that into a content error.
            return Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(obj, field, $"{j.GetRawText()} is out of range for {ValueKinds.Describe(t)}");
        }
    }

    object ReadFloat(JsonElement j, Type t, string? obj, string field)
    {
        if (!TryNumber(j, out double d)) throw WrongKind(j, "a number", obj, field);
        // A double keeps its full precision; other types go through the float conversion and its
        // range check.
        if (t == typeof(double)) return double.IsNaN(d) ? throw Fail(obj, field, NaNRefused) : d;
        return ToFloat(d, j, obj, field);
    }

    // Numbers, plus the strings the writer uses for values JSON has no number for.
    static bool TryNumber(JsonElement j, out double d)
    {
        if (j.ValueKind == JsonValueKind.Number) { d = j.GetDouble(); return true; }
        // d is 0 for any string that is not one of the three names, so callers must go by the
        // returned flag and not by d. The string test also keeps GetString away from arrays and
        // objects, on which it throws.
        d = j.ValueKind == JsonValueKind.String ? j.GetString() switch
        {
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            "NaN" => double.NaN,
            _ => 0d,
        } : 0d;
        return j.ValueKind == JsonValueKind.String && j.GetString() is "Infinity" or "-Infinity" or "NaN";
    }

    const string NaNRefused = "NaN is not a number any field can take";

    float ToFloat(double d, JsonElement j, string? obj, string field)
    {
        // No field means anything by NaN; it only ever poisons the physics and the maths around it.
        if (double.IsNaN(d)) throw Fail(obj, field, NaNRefused);
        float f = (float)d;
        // A finite number that turns infinite was too large, such as 1e39. An infinity that was
        // already one in d, as from the string "Infinity", passes.
        if (float.IsInfinity(f) && !double.IsInfinity(d)) throw Fail(obj, field, $"{j.GetRawText()} is out of range for a float");
        return f;
    }

    object ReadEnum(JsonElement j, Type t, string? obj, string field)
    {
        if (j.ValueKind == JsonValueKind.String)
        {
            string s = j.GetString()!;
            // Enum.TryParse also accepts digits, so "7" could become a value that has no name.
            // Such strings are sent to the error below, and numbers must be written as JSON
            // numbers, which are checked against the enum.
            bool numeric = s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-' || s[0] == '+');
            if (!numeric && Enum.TryParse(t, s, ignoreCase: false, out var value)) return value!;
        }
        else if (j.ValueKind == JsonValueKind.Number && j.TryGetInt64(out long n))
        {
            var value = Enum.ToObject(t, n);
            if (IsDefined(t, value, n)) return value;
            throw Fail(obj, field, $"{n} is not a value of {ValueKinds.Describe(t)}; expected one of {string.Join(", ", Enum.GetNames(t))}");
        }
        throw WrongKind(j, $"one of {string.Join(", ", Enum.GetNames(t))}", obj, field);
    }

    // A flags enum takes any mix of its named bits; any other enum only its named values.
    static bool IsDefined(Type t, object value, long n)
    {
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return Enum.IsDefined(t, value);
        long all = 0;
        foreach (var v in Enum.GetValues(t)) all |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        // With named bits 1, 2 and 4, all is 7: 5 leaves nothing over and passes, while 8 leaves 8
        // and is refused. Zero passes even if no name stands for it.
        return (n & ~all) == 0;
    }

    float[] ReadNumbers(JsonElement j, int count, string shape, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Array || j.GetArrayLength() != count) throw WrongKind(j, shape, obj, field);
        var values = new float[count];
        int i = 0;
        foreach (var item in j.EnumerateArray())
        {
            if (!TryNumber(item, out double d)) throw WrongKind(j, shape, obj, field);
            // Stricter than a single float field, which may be infinite: an infinite component is
            // refused in vectors and in rotation angles.
            if (double.IsInfinity(d)) throw Fail(obj, field, $"{item.GetRawText()} is not a finite number; {shape} needs finite ones");
            values[i++] = ToFloat(d, item, obj, field);
        }
        return values;
    }

    /// <summary>
    /// The result replaces the field's whole list; nothing is merged with what was there. An empty
    /// array gives an empty list, not null.
    /// </summary>
    object ReadList(JsonElement j, Type t, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Array) throw WrongKind(j, "an array", obj, field);
        Type elementType = ValueKinds.ElementType(t);
        var items = new List<object?>();
        int i = 0;
        foreach (var item in j.EnumerateArray())
        {
            // Elements get no current value, so a record in a list starts from its type's own
            // defaults.
            items.Add(ReadValue(item, elementType, null, obj, $"{field}[{i}]"));
            i++;
        }
        if (t.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        // The number goes to the type's constructor, where a List takes it as capacity. The list
        // therefore starts empty, and the items are added one by one.
        var list = (System.Collections.IList)Activator.CreateInstance(t, items.Count)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    object ReadRecord(JsonElement j, Type declared, object? current, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Object) throw WrongKind(j, $"an object of {ValueKinds.Describe(declared)} fields", obj, field);
        Type actual = declared;
        if (j.TryGetProperty("$type", out var typeElement))
        {
            string name = typeElement.ValueKind == JsonValueKind.String ? typeElement.GetString()! : throw WrongKind(typeElement, "a type name", obj, field + ".$type");
            // On success actual is the named class, which must be a record kind and, by the next
            // check, fit the declared type. Without "$type" it stays the declared type.
            if (!ContentTypes.TryResolve(name, out actual!) || ValueKinds.Of(actual) != ValueKind.Record)
                throw Fail(obj, field + ".$type", $"'{name}' is not a registered record type");
            if (!declared.IsAssignableFrom(actual)) throw Fail(obj, field + ".$type", $"'{name}' is not a {ValueKinds.Describe(declared)}");
        }
        if (!ValueKinds.CanCreate(actual))
            throw Fail(obj, field, actual == declared && (declared.IsAbstract || declared.IsInterface)
                ? $"{ValueKinds.Describe(declared)} is abstract; name the record's type with \"$type\""
                : $"{ValueKinds.Describe(actual)} has no parameterless constructor");
        // Starting from the present value keeps what the file omits: with defaults a = 1 and b =
        // 2, a file giving only b = 5 ends with 1 and 5. This needs exactly the same type, since
        // another class has other fields. The copy keeps ReadFields from writing into an object
        // that may be shared.
        object record = current is not null && current.GetType() == actual
            ? SerializedFields.CopyValue(current, static o => o)!
            : ValueKinds.Create(actual);
        // For a struct, record is a box and the fields are set inside it; the caller then stores
        // that same box in the field or list.
        ReadFields(record, actual, j, obj, field, skipTypeKey: true);
        return record;
    }

    object? ReadAssetReference(JsonElement j, Type t, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Object || !j.TryGetProperty("asset", out var pathElement) || pathElement.ValueKind != JsonValueKind.String)
            throw WrongKind(j, "an asset reference {\"asset\": \"path\"}", obj, field);
        CheckKeys(j, ["asset"], obj, field);
        string path = pathElement.GetString()!;
        var asset = _library.ResolveAsset(path, problem => Fail(obj, field, problem));
        // Checked once the asset is resolved, because its type comes from its own file and not
        // from the path.
        if (!t.IsInstanceOfType(asset))
            throw Fail(obj, field, $"asset '{path}' is a {ContentTypes.NameOf(asset.GetType()) ?? asset.GetType().Name}, not a {ValueKinds.Describe(t)}");
        return asset;
    }

    /// <summary>
    /// Works in two steps: find the object, by path in this file or as another file's template
    /// root, then pick what the field wants from it, either the object itself or one of its
    /// components.
    /// </summary>
    object ReadReference(JsonElement j, Type t, string? obj, string field)
    {
        if (j.ValueKind != JsonValueKind.Object) throw WrongKind(j, "a reference {\"ref\": \"path\"} or {\"template\": \"path\"}", obj, field);
        SceneObject target;
        string where;
        if (j.TryGetProperty("ref", out var refElement))
        {
            CheckKeys(j, ["ref", "component", "index"], obj, field);
            if (_isAssetFile) throw Fail(obj, field, "an asset file holds no objects to refer to");
            string path = refElement.ValueKind == JsonValueKind.String ? refElement.GetString()! : throw WrongKind(refElement, "an object path", obj, field);
            // Relies on _roots being complete, which holds because scene and template fields are
            // read only in the fill pass. That is what lets a reference name an object further
            // down the file.
            target = ObjectPaths.Resolve(_roots, path) ?? throw Fail(obj, field, $"dangling reference: no object '{path}' in this file");
            where = $"'{path}'";
        }
        else if (j.TryGetProperty("template", out var templateElement))
        {
            CheckKeys(j, ["template", "component", "index"], obj, field);
            string path = templateElement.ValueKind == JsonValueKind.String ? templateElement.GetString()! : throw WrongKind(templateElement, "a template path", obj, field);
            // Gives the template's own root and not a copy, unlike "instance", so fields that name
            // the same template can share one object.
            target = _library.ResolveTemplate(path, problem => Fail(obj, field, problem)).Root;
            where = $"template '{path}'";
        }
        else
        {
            throw WrongKind(j, "a reference {\"ref\": \"path\"} or {\"template\": \"path\"}", obj, field);
        }

        Type? wanted = null;
        if (j.TryGetProperty("component", out var componentElement))
        {
            string name = componentElement.ValueKind == JsonValueKind.String ? componentElement.GetString()! : throw WrongKind(componentElement, "a component type name", obj, field + ".component");
            if (KeepsAsRaw(name))
            {
                int rawIndex = j.TryGetProperty("index", out var rix) ? ReadIndex(rix, obj, field + ".index") : 0;
                var raw = RawOf(target, name, rawIndex)
                    ?? throw Fail(obj, field, $"dangling reference: no {name}{(rawIndex > 0 ? $" #{rawIndex}" : "")} on {where}");
                // The raw component does not have the class it is named after, so it fits only a
                // field whose type RawComponent itself satisfies.
                return t.IsInstanceOfType(raw) ? raw : throw Fail(obj, field, $"the {name} on {where} is not a {ValueKinds.Describe(t)}");
            }
            if (!ContentTypes.TryResolve(name, out wanted!) || !typeof(Component).IsAssignableFrom(wanted))
                throw Fail(obj, field, $"'{name}' is not a registered component type");
        }
        else if (t.IsAssignableFrom(typeof(SceneObject)))
        {
            // With no component named, a field that can hold a SceneObject gets the object itself.
            return target;
        }
        // With no component named, the field's own type does the choosing: a field of an interface
        // type gets the first component that implements it, or the one at "index".
        wanted ??= t;
        int nth = j.TryGetProperty("index", out var ix) ? ReadIndex(ix, obj, field + ".index") : 0;
        var found = target.Components.Where(wanted.IsInstanceOfType).ElementAtOrDefault(nth);
        string wantedName = ContentTypes.NameOf(wanted) ?? ValueKinds.Describe(wanted);
        if (found is null) throw Fail(obj, field, $"dangling reference: no {wantedName}{(nth > 0 ? $" #{nth}" : "")} on {where}");
        // Can fail only when "component" was given, since otherwise the search already used the
        // field's type.
        if (!t.IsInstanceOfType(found)) throw Fail(obj, field, $"the {wantedName} on {where} is not a {ValueKinds.Describe(t)}");
        return found;
    }

    // ---- helpers ----

    string? OptionalString(JsonElement e, string key, string? obj, string? field = null)
    {
        // Only a missing key gives null; a key written with the value null is refused, like any
        // other value that is not a string.
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw WrongKind(v, "a string", obj, field ?? key);
    }

    /// <summary>
    /// Keeps a misspelt key from being silently ignored. The comparison is exact, so "Name" is
    /// refused where "name" is expected. The element must be an object, which callers check first,
    /// because EnumerateObject throws on anything else.
    /// </summary>
    void CheckKeys(JsonElement e, string[] allowed, string? obj, string? field)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) >= 0) continue;
            string f = string.IsNullOrEmpty(field) ? p.Name : field + "." + p.Name;
            throw Fail(obj, f, $"unknown property; expected one of {string.Join(", ", allowed)}");
        }
    }

    ContentException WrongKind(JsonElement j, string expected, string? obj, string field) =>
        Fail(obj, field, $"expected {expected}, got {Describe(j)}");

    static string Describe(JsonElement j) => j.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(j.GetString()!)}\"",
        JsonValueKind.Number => $"the number {j.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {j.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => j.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps long strings from flooding an error message: 41 characters become the first 37 and
    /// three dots, 40 in all.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
