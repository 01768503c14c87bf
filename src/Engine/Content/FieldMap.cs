/*
 * Finds a type's stored fields by exact, case-sensitive name, building the dictionary on first
 * request and caching it per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>Stored fields by name.</summary>
internal static class FieldMap
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) =>
        s_cache.GetOrAdd(type, static t => SerializedFields.Of(t).ToDictionary(f => f.Name, StringComparer.Ordinal));
}
