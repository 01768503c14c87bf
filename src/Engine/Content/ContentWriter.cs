/*
 * Turns scenes, templates and assets into content JSON. Each entry point of ContentWriter makes
 * one HierarchyWriter for the file, whose constructor gives the objects their paths before
 * anything is written, so a reference can point to an object that comes later. WriteObject then
 * walks down the tree, storing an object either in full or, through WriteInstance, as its
 * differences from a template. Both forms use WriteFields, which compares stored fields with a
 * baseline (constructor defaults or the template's component) and passes the differing ones to
 * WriteValue. JsonText formats the finished tree.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// Writes templates, scenes and assets in the content format. Only values that differ from the
/// constructor defaults are written, in declaration order, so identical input gives identical
/// bytes. Same-file objects are written by path, assets and templates by their file.
/// </summary>
public static class ContentWriter
{
    /// <summary>A template file of a detached hierarchy.</summary>
    public static string WriteTemplate(SceneObject root)
    {
        // The root is its own sole sibling, so its path is its bare name with no index.
        var writer = new HierarchyWriter([root]);
        var doc = new JsonObject
        {
            ["kind"] = "template",
            ["root"] = writer.WriteObject(root, writer.PathOf(root)),
        };
        return JsonText.Format(doc);
    }

    public static string WriteScene(string name, int buildIndex, IReadOnlyList<SceneObject> roots)
    {
        // Takes the roots together because they are each other's siblings: two roots named "Coin"
        // get the paths "Coin" and "Coin[1]".
        var writer = new HierarchyWriter(roots);
        var objects = new JsonArray();
        foreach (var root in roots) objects.Add(writer.WriteObject(root, writer.PathOf(root)));
        var doc = new JsonObject { ["kind"] = "scene", ["name"] = name, ["buildIndex"] = buildIndex, ["objects"] = objects };
        return JsonText.Format(doc);
    }

    /// <summary>An asset file; its name is left out when it matches the file name.</summary>
    public static string WriteAsset(Asset asset)
    {
        Type type = asset.GetType();
        string typeName = ContentTypes.NameOf(type)
            ?? throw new ContentException(asset.SourcePath, type.Name, "type", $"{type.FullName} is not a registered content type");
        var doc = new JsonObject { ["kind"] = "asset", ["type"] = typeName };
        // Without a source path there is no file name to compare with, so a name that is not empty
        // is written.
        if (!string.IsNullOrEmpty(asset.Name) && (asset.SourcePath is null || asset.Name != ContentLibrary.StemOf(asset.SourcePath)))
            doc["name"] = asset.Name;
        // With no roots there are no paths, so a field of an asset can refer to a template root
        // but to no other scene object; Reference throws for those.
        var writer = new HierarchyWriter([]);
        var fields = writer.WriteFields(asset, writer.DefaultOf(type), type, typeName, "");
        if (fields.Count > 0) doc["fields"] = fields;
        return JsonText.Format(doc);
    }
}

/// <summary>Writes the objects of one file and the values of their fields.</summary>
internal sealed partial class HierarchyWriter
{
    /// <summary>
    /// Path of each object in this file, keyed by identity. Being in this table is what makes an
    /// object count as part of the saved hierarchy.
    /// </summary>
    readonly Dictionary<SceneObject, string> _paths = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects whose own name, or that of an object above them, would be misread in a path. They
    /// are still written; just a reference to one fails.
    /// </summary>
    readonly HashSet<SceneObject> _unreferable = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One default instance per type, shared by all comparisons, so it must not be modified.
    /// </summary>
    readonly Dictionary<Type, object> _defaults = new();
    /// <summary>
    /// Leads from a template's objects to the instance's copies. Set while WriteInstance compares a
    /// pair of components and null otherwise.
    /// </summary>
    Func<EngineObject, EngineObject>? _map;
    /// <summary>
    /// Number of WriteFields calls now in progress, one for each level of nested records.
    /// </summary>
    int _depth;

    public HierarchyWriter(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
            AddPaths(root, null, roots);
    }

    /// <summary>
    /// Indexes are counted among live siblings, so a destroyed "Coin" does not turn the next one
    /// into "Coin[1]". An unwritable name also makes everything below it unreferable, since their
    /// paths run through it.
    /// </summary>
    void AddPaths(SceneObject o, string? parentPath, IReadOnlyList<SceneObject> siblings, bool parentReferable = true)
    {
        string path = ObjectPaths.Join(parentPath, ObjectPaths.Segment(o, siblings));
        _paths[o] = path;
        bool referable = parentReferable && ObjectPaths.IsWritable(o.Name);
        if (!referable) _unreferable.Add(o);
        var children = Live(o.Children);
        foreach (var child in children) AddPaths(child, path, children, referable);
    }

    public string PathOf(SceneObject o) => _paths[o];

    /// <summary>
    /// The writer does not know which file it is writing, so the exception's first argument stays
    /// null.
    /// </summary>
    static ContentException Fail(string? obj, string? field, string problem) => new(null, obj, field, problem);

    /// <summary>
    /// Creates an instance with the parameterless constructor on first use, so "default" means
    /// whatever that constructor leaves in the fields. A type that cannot be created this way is an
    /// error.
    /// </summary>
    public object DefaultOf(Type type)
    {
        if (!_defaults.TryGetValue(type, out var d))
        {
            if (!ValueKinds.CanCreate(type)) throw Fail(type.Name, null, $"{type.FullName} has no parameterless constructor");
            _defaults[type] = d = ValueKinds.Create(type);
        }
        return d;
    }

    // ---- objects ----

    public JsonObject WriteObject(SceneObject o, string path)
    {
        // WriteInstance returns null when the object no longer has its template's shape; it is
        // then written in full below, without a link to the template.
        if (ContentSources.InstanceOf(o) is { } origin && WriteInstance(o, origin, path) is { } instance) return instance;
        var j = new JsonObject { ["name"] = o.Name };
        WritePlacement(j, o, null);
        var components = new JsonArray();
        foreach (var c in LiveComponents(o)) components.Add(WriteComponent(c, path));
        if (components.Count > 0) j["components"] = components;
        WriteChildren(j, Live(o.Children), path);
        return j;
    }

    /// <summary>
    /// Looks paths up instead of counting again, because an instance passes just its added
    /// children: if the template has one "Coin", an added one must keep "Coin[1]".
    /// </summary>
    void WriteChildren(JsonObject j, IEnumerable<SceneObject> children, string path)
    {
        var array = new JsonArray();
        foreach (var child in children) array.Add(WriteObject(child, _paths[child]));
        if (array.Count > 0) j["children"] = array;
    }

    /// <summary>
    /// Leaves out what equals the template object in like, or the fixed defaults when like is null.
    /// The name is not handled here: callers write it themselves.
    /// </summary>
    void WritePlacement(JsonObject j, SceneObject o, SceneObject? like)
    {
        if (o.Tag != (like?.Tag ?? SceneObject.Untagged)) j["tag"] = o.Tag;
        // A layer without a name is written as its number.
        if (o.Layer != (like?.Layer ?? 0)) j["layer"] = LayerNames.NameOf(o.Layer) is string layerName ? JsonValue.Create(layerName) : JsonValue.Create(o.Layer);
        if (o.ActiveSelf != (like?.ActiveSelf ?? true)) j["active"] = o.ActiveSelf;
        if (o.LocalPosition != (like?.LocalPosition ?? Vec3.Zero)) j["position"] = Vector(o.LocalPosition);
        // Noted angles go first because several sets of angles describe the same rotation, and
        // those computed from the quaternion may differ from the noted ones.
        if (o.LocalRotation != (like?.LocalRotation ?? Quat.Identity)) j["rotation"] = Vector(ContentSources.NotedEuler(o) ?? Euler(o.LocalRotation));
        if (o.LocalScale != (like?.LocalScale ?? Vec3.One)) j["scale"] = Vector(o.LocalScale);
    }

    JsonObject WriteComponent(Component c, string path)
    {
        if (c is RawComponent raw) return WriteRawComponent(raw, path);
        Type type = c.GetType();
        string name = ComponentName(type, path);
        var j = new JsonObject { ["type"] = name };
        if (!c.Enabled) j["enabled"] = false;
        // The component's name is the prefix for error messages, giving "Type.field"; the JSON
        // keys stay plain field names.
        var fields = WriteFields(c, DefaultOf(type), type, path, name);
        if (fields.Count > 0) j["fields"] = fields;
        return j;
    }

    static string ComponentName(Type type, string? path) =>
        ContentTypes.NameOf(type) ?? throw Fail(path, "type", $"component {type.FullName} is not a registered content type");

    /// <summary>
    /// A raw component must supply its stored type name, since its runtime type is RawComponent
    /// whatever it stands for.
    /// </summary>
    static string ComponentName(Component c, string? path) => c is RawComponent raw ? raw.TypeName : ComponentName(c.GetType(), path);

    /// <summary>The index files use to tell apart several components of one type on an object.</summary>
    static int IndexAmongSameType(List<Component> components, Component c) => c is RawComponent raw
        ? components.OfType<RawComponent>().Where(r => r.TypeName == raw.TypeName).ToList().IndexOf(raw)
        : components.Where(c.GetType().IsInstanceOfType).ToList().IndexOf(c);

    /// <summary>
    /// Stores the object as a template path plus differences: root name and placement, overrides
    /// for components that came from the template, then components and children added at the root.
    /// Returns null, having written nothing, if Matches fails; the index pairing further down
    /// depends on that check.
    /// </summary>
    JsonObject? WriteInstance(SceneObject o, ContentSources.InstanceOrigin origin, string path)
    {
        var template = origin.Template;
        if (!Matches(template, o, isRoot: true)) return null;

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneObject From, SceneObject To)>();
        Pair(template, o, map, pairs);
        // Objects outside the template map to themselves, so a reference to something else
        // compares by plain identity.
        EngineObject Map(EngineObject x) => map.TryGetValue(x, out var y) ? y : x;

        var j = new JsonObject { ["instance"] = origin.TemplatePath };
        if (o.Name != template.Name) j["name"] = o.Name;
        WritePlacement(j, o, template);

        var overrides = new JsonArray();
        foreach (var (from, to) in pairs)
        {
            string targetPath = _paths[to];
            // Cuts the instance's own path and the slash: with path "Level/Enemy", the target
            // "Level/Enemy/Gun" gives "Gun". The root gives "", and its entry has no "path".
            string relative = targetPath.Length > path.Length ? targetPath[(path.Length + 1)..] : "";
            var fromComponents = LiveComponents(from);
            var toComponents = LiveComponents(to);
            // Runs over the template's count; components added at the root lie beyond it and are
            // written after the overrides.
            for (int k = 0; k < fromComponents.Count; k++)
            {
                var original = fromComponents[k];
                var changed = toComponents[k];
                Type type = changed.GetType();
                string name = ComponentName(changed, targetPath);
                // Without the map, a template field pointing to the template's own child would
                // seem changed in every instance, where it points to the copy. It is cleared even
                // on failure, as later comparisons with constructor defaults must not use it.
                _map = Map;
                JsonObject fields;
                try
                {
                    fields = changed is RawComponent raw
                        ? WriteRawChanges(raw, (RawComponent)original, targetPath)
                        : WriteFields(changed, original, type, targetPath, name);
                }
                finally { _map = null; }
                if (fields.Count == 0 && changed.Enabled == original.Enabled) continue;
                var entry = new JsonObject();
                if (relative.Length > 0) entry["path"] = relative;
                entry["component"] = name;
                // Components of derived types count too: in the list [Derived, Base], the Base
                // component gets index 1 and the Derived one 0. Index 0 is left out.
                int nth = IndexAmongSameType(toComponents, changed);
                if (nth > 0) entry["index"] = nth;
                if (changed.Enabled != original.Enabled) entry["enabled"] = changed.Enabled;
                if (fields.Count > 0) entry["fields"] = fields;
                overrides.Add(entry);
            }
        }
        if (overrides.Count > 0) j["overrides"] = overrides;

        var extraComponents = new JsonArray();
        // Matches has shown that the first components pair with the template's in order, so
        // skipping that many leaves the additions. These have no counterpart and are compared with
        // constructor defaults; the children below follow the same rule.
        foreach (var c in LiveComponents(o).Skip(LiveComponents(template).Count)) extraComponents.Add(WriteComponent(c, path));
        if (extraComponents.Count > 0) j["components"] = extraComponents;
        WriteChildren(j, Live(o.Children).Skip(Live(template.Children).Count), path);
        return j;
    }

    // The instance still has the template's shape: same objects and component types, with extra
    // components and children allowed only at its root.
    static bool Matches(SceneObject t, SceneObject o, bool isRoot)
    {
        var tc = LiveComponents(t);
        var oc = LiveComponents(o);
        var tk = Live(t.Children);
        var ok = Live(o.Children);
        // The root may have more components or children than the template, never fewer; below it
        // the counts must be equal.
        if (isRoot ? oc.Count < tc.Count || ok.Count < tk.Count : oc.Count != tc.Count || ok.Count != tk.Count) return false;
        // An override entry can hold a component's enabled state and fields, not an object's name
        // or placement. A moved child therefore fails the match and the whole instance is written
        // in full. The root is exempt because WriteInstance writes these values for it.
        if (!isRoot && (t.Name != o.Name || t.Tag != o.Tag || t.Layer != o.Layer || t.ActiveSelf != o.ActiveSelf
            || t.LocalPosition != o.LocalPosition || t.LocalRotation != o.LocalRotation || t.LocalScale != o.LocalScale)) return false;
        // Components are compared by position, so reordering different types also breaks the
        // match.
        for (int i = 0; i < tc.Count; i++)
            if (tc[i].GetType() != oc[i].GetType() || !RawShapeMatches(tc[i], oc[i])) return false;
        for (int i = 0; i < tk.Count; i++)
            if (!Matches(tk[i], ok[i], false)) return false;
        return true;
    }

    /// <summary>
    /// Walks both trees in step, parents before children, which also fixes the order of the
    /// overrides. Call it only after Matches has succeeded: it indexes the instance's lists by the
    /// template's counts.
    /// </summary>
    static void Pair(SceneObject t, SceneObject o, Dictionary<EngineObject, EngineObject> map, List<(SceneObject, SceneObject)> pairs)
    {
        map[t] = o;
        pairs.Add((t, o));
        var tc = LiveComponents(t);
        var oc = LiveComponents(o);
        for (int i = 0; i < tc.Count; i++) map[tc[i]] = oc[i];
        var tk = Live(t.Children);
        var ok = Live(o.Children);
        for (int i = 0; i < tk.Count; i++) Pair(tk[i], ok[i], map, pairs);
    }

    static List<SceneObject> Live(IReadOnlyList<SceneObject> list) => list.Where(x => !x.IsDestroyed).ToList();
    static List<Component> LiveComponents(SceneObject o) => o.Components.Where(x => !x.IsDestroyed).ToList();

    // ---- fields and values ----

    public JsonObject WriteFields(object value, object defaults, Type type, string? obj, string prefix)
    {
        // The 33rd nested call throws, so a record that contains itself ends in a readable error
        // and not a stack overflow. The component or asset itself takes the first level.
        if (++_depth > 32) throw Fail(obj, prefix, "records nested too deeply (does a record contain itself?)");
        try
        {
            var j = new JsonObject();
            foreach (var f in SerializedFields.Of(type))
            {
                object? v = f.GetValue(value);
                object? d = f.GetValue(defaults);
                // The baseline must be the first argument, because Equal applies the map to that
                // side alone.
                if (ContentValues.Equal(d, v, _map)) continue;
                string field = prefix.Length == 0 ? f.Name : prefix + "." + f.Name;
                // The baseline goes along so that a nested record can leave out its unchanged
                // fields as well.
                j[f.Name] = WriteValue(v, f.FieldType, d, obj, field);
            }
            return j;
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>
    /// Chooses the form by the declared type, not the runtime type. Null and destroyed references
    /// become JSON null; the key is still written, because the value differs from its baseline.
    /// </summary>
    JsonNode? WriteValue(object? v, Type declared, object? d, string? obj, string field)
    {
        if (v is null || v is EngineObject { IsDestroyed: true }) return null;
        switch (ValueKinds.Of(declared))
        {
            case ValueKind.Nullable: return WriteValue(v, Nullable.GetUnderlyingType(declared)!, d, obj, field);
            case ValueKind.Bool: return JsonValue.Create((bool)v);
            // Values above long.MaxValue would overflow in Convert.ToInt64, so ulong is handled
            // apart.
            case ValueKind.Integer: return v is ulong u ? JsonValue.Create(u) : JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture));
            // A float is not widened to double, which would print 0.1f as 0.10000000149011612.
            case ValueKind.Float: return v is double dbl ? Number(dbl) : Number((float)v);
            case ValueKind.String: return JsonValue.Create((string)v);
            case ValueKind.Enum: return EnumValue((Enum)v);
            case ValueKind.Vector2: { var x = (Vec2)v; return new JsonArray(Number(x.X), Number(x.Y)); }
            case ValueKind.Vector3: return Vector((Vec3)v);
            case ValueKind.Vector4: { var x = (System.Numerics.Vector4)v; return new JsonArray(Number(x.X), Number(x.Y), Number(x.Z), Number(x.W)); }
            case ValueKind.Quaternion: return Vector(Euler((Quat)v));
            case ValueKind.Color: return JsonValue.Create(((Color)v).ToHex());
            case ValueKind.Asset: return AssetReference((Asset)v, obj, field);
            case ValueKind.Reference: return Reference((EngineObject)v, obj, field);
            // An interface field may hold an engine object, an asset or a record, so the value
            // itself decides.
            case ValueKind.Interface:
                return v switch
                {
                    EngineObject eo => Reference(eo, obj, field),
                    Asset a => AssetReference(a, obj, field),
                    _ => Record(v, declared, d, obj, field),
                };
            case ValueKind.Array:
            case ValueKind.List:
            {
                Type elementType = ValueKinds.ElementType(declared);
                var array = new JsonArray();
                int i = 0;
                // Elements get no baseline: once one element differs, the list is written whole,
                // and records in it are compared with their constructor defaults.
                foreach (var item in (System.Collections.IList)v) array.Add(WriteValue(item, elementType, null, obj, $"{field}[{i++}]"));
                return array;
            }
            case ValueKind.Record: return Record(v, declared, d, obj, field);
            default:
                throw Fail(obj, field, $"fields of type {ValueKinds.Describe(declared)} cannot be stored in content; mark the field [NonSerialized]");
        }
    }

    JsonObject Record(object v, Type declared, object? d, string? obj, string field)
    {
        Type actual = v.GetType();
        // The given baseline serves only if it has the same runtime type; otherwise its fields
        // would not correspond, and constructor defaults are used.
        object baseline = d is not null && d.GetType() == actual ? d : DefaultOf(actual);
        var fields = WriteFields(v, baseline, actual, obj, field);
        if (actual == declared) return fields;
        // A value whose type is not the declared one needs "$type", placed first, to tell which
        // record it is.
        var j = new JsonObject
        {
            ["$type"] = ContentTypes.NameOf(actual)
                ?? throw Fail(obj, field, $"record type {actual.FullName} is not registered; register it to store it in a {ValueKinds.Describe(declared)} field"),
        };
        // A JsonNode can have just one parent, so each node is removed before it is added to j.
        // The keys are copied to a list first because removing entries during enumeration would
        // throw.
        foreach (string key in fields.Select(p => p.Key).ToList())
        {
            var node = fields[key];
            fields.Remove(key);
            j[key] = node;
        }
        return j;
    }

    static JsonObject AssetReference(Asset asset, string? obj, string field) =>
        new() { ["asset"] = asset.SourcePath ?? throw Fail(obj, field, $"asset {asset} has no file; save it with SaveAsset first") };

    JsonObject Reference(EngineObject target, string? obj, string field)
    {
        var component = target as Component;
        var so = component?.SceneObject ?? (SceneObject)target;
        JsonObject j;
        // Paths are tried first, so a template that refers to its own root uses "ref" and not
        // "template". An object outside the file must be the root of a template.
        if (_paths.TryGetValue(so, out var path))
        {
            if (_unreferable.Contains(so))
                throw Fail(obj, field, $"cannot refer to '{path}': names on the way may not be empty, contain '/' or end in [n]");
            j = new JsonObject { ["ref"] = path };
        }
        else if (so.Parent is null && ContentSources.TemplatePathOf(so) is string templatePath)
        {
            j = new JsonObject { ["template"] = templatePath };
        }
        else
        {
            throw Fail(obj, field, $"refers to '{so.Path}', which is neither in the saved hierarchy nor a template root");
        }
        if (component is not null)
        {
            j["component"] = ComponentName(component, obj);
            // Destroyed components are left out of the count, as they are not written either.
            int nth = IndexAmongSameType(LiveComponents(so), component);
            if (nth > 0) j["index"] = nth;
        }
        return j;
    }

    static JsonNode EnumValue(Enum value)
    {
        // ToString gives digits for a value with no matching name, which is then written as a
        // number: 7 and not "7". Combined flags stay text, such as "A, B".
        string name = value.ToString();
        bool numeric = name.Length > 0 && (char.IsAsciiDigit(name[0]) || name[0] == '-');
        return numeric ? JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)) : JsonValue.Create(name);
    }

    static JsonArray Vector(Vec3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));

    /// <summary>
    /// Negative zero becomes plain zero, so "-0" is not printed. JSON has no numerals for NaN and
    /// the infinities, so they are written as strings.
    /// </summary>
    static JsonNode Number(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f == 0f ? 0f : f) : JsonValue.Create(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");

    static JsonNode Number(double f) =>
        double.IsFinite(f) ? JsonValue.Create(f == 0d ? 0d : f) : JsonValue.Create(double.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");

    // Rounded so that writing what was read gives the same text again.
    static Vec3 Euler(Quat q)
    {
        Vec3 e = q.EulerAngles;
        static float Tidy(float a)
        {
            float r = MathF.Round(a, 4);
            // Rounding can reach a full turn or negative zero: 359.99997 becomes 360 and -0.00001
            // becomes -0. Both are written as 0.
            return r >= 360f || r == 0f ? 0f : r;
        }
        return new Vec3(Tidy(e.X), Tidy(e.Y), Tidy(e.Z));
    }
}
