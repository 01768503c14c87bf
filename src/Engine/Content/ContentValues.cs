using System.Collections;

namespace Engine.Content;

/// <summary>Structural equality of stored values, the test the writer uses to leave defaults out.</summary>
internal static class ContentValues
{
    /// <summary>
    /// Whether <paramref name="actual"/> equals <paramref name="expected"/>. Scene references in
    /// <paramref name="expected"/> are first passed through <paramref name="map"/> (for comparing an
    /// instance with its template); a destroyed reference counts as none.
    /// </summary>
    public static bool Equal(object? expected, object? actual, Func<EngineObject, EngineObject>? map = null, int depth = 0)
    {
        if (expected is EngineObject { IsDestroyed: true }) expected = null;
        if (actual is EngineObject { IsDestroyed: true }) actual = null;
        if (expected is null || actual is null) return expected is null && actual is null;
        if (depth > 64) return ReferenceEquals(expected, actual);

        switch (expected)
        {
            case EngineObject eo: return ReferenceEquals(map is null ? eo : map(eo), actual);
            case Asset: return ReferenceEquals(expected, actual);
            case string s: return actual is string t && string.Equals(s, t, StringComparison.Ordinal);
        }
        Type type = expected.GetType();
        if (type != actual.GetType()) return false;
        switch (ValueKinds.Of(type))
        {
            case ValueKind.Array:
            case ValueKind.List:
            {
                var a = (IList)expected;
                var b = (IList)actual;
                if (a.Count != b.Count) return false;
                for (int i = 0; i < a.Count; i++)
                    if (!Equal(a[i], b[i], map, depth + 1)) return false;
                return true;
            }
            case ValueKind.Record:
                foreach (var f in SerializedFields.Of(type))
                    if (!Equal(f.GetValue(expected), f.GetValue(actual), map, depth + 1)) return false;
                return true;
            case ValueKind.Unsupported when expected is IEnumerable e && actual is IEnumerable g:
                return !e.GetEnumerator().MoveNext() && !g.GetEnumerator().MoveNext();
            default:
                return expected.Equals(actual);
        }
    }
}
