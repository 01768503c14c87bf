/*
 * Clones a scene object with its components and descendants. CopyDetached works in two passes:
 * CopyObject first builds the whole tree with blank components and records each source and its
 * copy in a map, then the fields are copied with references looked up in that map, since a field
 * may point to an object later in the tree. Instantiate adds placement and attachment, and
 * FindCounterpart relies on the copy keeping the template's order.
 */
namespace Engine;

/// <summary>Deep copies of object hierarchies with every internal reference pointed at the copy.</summary>
internal static class Instantiation
{
    public static SceneObject Instantiate(SceneObject template, Vec3? position, Quat? rotation, SceneObject? parent, bool active)
    {
        if (template.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(template));

        SceneObject root = CopyDetached(template);
        // Must come before AttachCopy, so that the copy is already inactive when it joins its
        // parent or scene.
        if (!active) root.SetActiveSilently(false);
        root.AttachCopy(parent, template, position, rotation);
        return root;
    }

    /// <summary>A deep copy that stays detached: no scene, no parent, no lifecycle calls (for building templates).</summary>
    public static SceneObject CopyDetached(SceneObject template)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObject root = CopyObject(template, null, map, pairs);
        // References to objects outside the template are not in the map and stay as they are, so
        // the copy shares them with the source.
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var c) ? c : o;
        foreach (var (source, copy) in pairs)
        {
            SerializedFields.CopyFields(source, copy, Remap);
            copy.Enabled = source.Enabled;
        }
        return root;
    }

    static SceneObject CopyObject(SceneObject source, SceneObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        if (parent is not null) copy.SetParentSilently(parent);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Attach(copy);
            copy.AddComponentSilently(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyObject(child, copy, map, pairs);
        return copy;
    }

    /// <summary>The copy of <paramref name="original"/> inside an instance made from <paramref name="templateRoot"/>.</summary>
    public static Component FindCounterpart(Component original, SceneObject templateRoot, SceneObject copyRoot)
    {
        var from = templateRoot.GetSubtree();
        var to = copyRoot.GetSubtree();
        // Matches by position, so both trees must still have the same shape. The original must
        // belong to the subtree of templateRoot, or the index is -1 and the lookup below throws.
        int objectIndex = from.IndexOf(original.SceneObject);
        int componentIndex = original.SceneObject.Components.ToList().IndexOf(original);
        return to[objectIndex].Components[componentIndex];
    }
}
