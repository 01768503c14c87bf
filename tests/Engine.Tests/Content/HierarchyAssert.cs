/*
 * Compares two object hierarchies value by value and fails at the first difference. A first pass
 * checks the structure and pairs each expected object and component with its counterpart; a second
 * pass compares settings and stored fields. The pairing must be complete before the second pass,
 * since a field may refer to an object that comes later in the tree. SameValue then recurses
 * through lists and records and uses the pairs to judge references.
 */
using System.Collections;

namespace Engine.Tests.Content;

/// <summary>Asserts two hierarchies are the same: shape, placement, components and every stored value.</summary>
public static class HierarchyAssert
{
    /// <param name="otherLibrary">The copy came from another library: its assets are other instances of the same files.</param>
    public static void Same(SceneObject expected, SceneObject actual, bool otherLibrary = false)
    {
        var a = expected.GetSubtree();
        var b = actual.GetSubtree();
        // Equal path lists also mean equal counts, which makes it valid to index b by a's
        // positions below.
        Assert.Equal(a.Select(o => o.Path), b.Select(o => o.Path));
        // Keyed by identity, so two objects that happen to compare equal still get separate
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < a.Count; i++)
        {
            map[a[i]] = b[i];
            Assert.Equal(a[i].Components.Select(c => c.GetType()), b[i].Components.Select(c => c.GetType()));
            for (int k = 0; k < a[i].Components.Count; k++) map[a[i].Components[k]] = b[i].Components[k];
        }
        for (int i = 0; i < a.Count; i++)
        {
            string where = a[i].Path;
            Assert.Equal(a[i].Tag, b[i].Tag);
            Assert.Equal(a[i].Layer, b[i].Layer);
            Assert.Equal(a[i].ActiveSelf, b[i].ActiveSelf);
            Assert.Equal(a[i].LocalPosition, b[i].LocalPosition);
            // Rotations are compared by angle, to allow for small rounding differences.
            Assert.True(Quat.Angle(a[i].LocalRotation, b[i].LocalRotation) < 1e-3f, $"rotation of {where}");
            Assert.Equal(a[i].LocalScale, b[i].LocalScale);
            for (int k = 0; k < a[i].Components.Count; k++)
            {
                var ca = a[i].Components[k];
                var cb = b[i].Components[k];
                Assert.Equal(ca.Enabled, cb.Enabled);
                foreach (var f in SerializedFields.Of(ca.GetType()))
                    SameValue(f.GetValue(ca), f.GetValue(cb), map, otherLibrary, $"{where} {ca.GetType().Name}.{f.Name}");
            }
        }
    }

    /// <summary>
    /// Compares one value, with null handled first so that the cases below can rely on both sides
    /// being present. The text in where grows with each level, for example "Gate
    /// ExampleHolder.curve.keys[0].time", so a failure names the exact spot.
    /// </summary>
    static void SameValue(object? x, object? y, Dictionary<object, object> map, bool otherLibrary, string where)
    {
        if (x is null)
        {
            Assert.True(y is null, $"{where}: expected null");
            return;
        }
        Assert.True(y is not null, $"{where}: unexpected null");
        switch (x)
        {
            // Must come before the general reference case: another library loads its own instance
            // of the file, so only the path can match.
            case Asset a when otherLibrary:
                Assert.Equal(a.SourcePath, Assert.IsAssignableFrom<Asset>(y).SourcePath);
                return;
            case EngineObject or Asset:
                // A reference inside the hierarchy must lead to the paired object in the copy. One
                // pointing outside is not in the map, falls back to itself and must be the very
                // same object.
                Assert.True(ReferenceEquals(map.GetValueOrDefault(x, x), y), $"{where}: points elsewhere");
                return;
            case Quat q:
                Assert.True(Quat.Angle(q, (Quat)y!) < 1e-3f, where);
                return;
            // Takes in only values that can be compared whole. Other structs, such as ExampleKey,
            // fail the condition and are compared field by field at the end.
            case string or ValueType when x.GetType().IsPrimitive || x is string or Enum or Vec2 or Vec3 or Color:
                Assert.True(Equals(x, y), $"{where}: {x} != {y}");
                return;
            case IList list:
            {
                var other = (IList)y!;
                Assert.True(list.Count == other.Count, $"{where}: {list.Count} items != {other.Count}");
                for (int i = 0; i < list.Count; i++) SameValue(list[i], other[i], map, otherLibrary, $"{where}[{i}]");
                return;
            }
        }
        Assert.Equal(x.GetType(), y!.GetType());
        // Structs are skipped because GetValue boxes them anew, so an identity check would say
        // nothing about sharing.
        if (x.GetType().IsClass) Assert.False(ReferenceEquals(x, y), $"{where}: records must not be shared");
        foreach (var f in SerializedFields.Of(x.GetType()))
            SameValue(f.GetValue(x), f.GetValue(y), map, otherLibrary, $"{where}.{f.Name}");
    }
}
