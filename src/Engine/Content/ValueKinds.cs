/*
 * Sorts a field's declared type into one ValueKind and offers the reflection helpers that go with
 * that answer. Of is the entry point: it runs Classify once for a new type and afterwards answers
 * from a cache shared across threads. Classify tries exact types first, then families of types,
 * and leaves the plain class or struct test in IsRecord for last. ElementType, CanCreate and
 * Describe look at the type directly and do not use the cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

internal enum ValueKind
{
    Bool, Integer, Float, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color,
    Nullable, Asset, Reference, Interface, Array, List, Record, Unsupported,
}

/// <summary>How a stored field's declared type is read and written.</summary>
internal static class ValueKinds
{
    static readonly ConcurrentDictionary<Type, ValueKind> s_cache = new();

    public static ValueKind Of(Type t) => s_cache.GetOrAdd(t, Classify);

    /// <summary>
    /// The first match wins, so order matters. Interfaces must be caught before IsRecord, which
    /// accepts anything abstract. Types that match nothing, such as char, decimal or a
    /// two-dimensional array, end as Unsupported.
    /// </summary>
    static ValueKind Classify(Type t)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return ValueKind.Float;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vec2)) return ValueKind.Vector2;
        if (t == typeof(Vec3)) return ValueKind.Vector3;
        if (t == typeof(System.Numerics.Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quat)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (Nullable.GetUnderlyingType(t) is not null) return ValueKind.Nullable;
        if (typeof(Asset).IsAssignableFrom(t)) return ValueKind.Asset;
        if (typeof(EngineObject).IsAssignableFrom(t)) return ValueKind.Reference;
        if (t.IsInterface) return ValueKind.Interface;
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (IsRecord(t)) return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>Our own plain classes and structs: not framework types, not collections, not delegates.</summary>
    static bool IsRecord(Type t)
    {
        if (t.IsPointer || t.IsByRef || t.IsArray || t.IsPrimitive || t == typeof(object)) return false;
        if (t.Assembly == typeof(object).Assembly || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        // Structs can be built without a declared constructor. Abstract classes pass here although
        // CanCreate refuses them, so being a Record does not mean that Create will work.
        if (t.IsValueType || t.IsAbstract) return true;
        return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Meant for arrays, lists and nullables: int[], List&lt;int&gt; and int? all give int. A type
    /// that is neither an array nor generic throws, because it has no first type argument.
    /// </summary>
    public static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>A record, component or asset with its constructor defaults.</summary>
    public static object Create(Type t) =>
        t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;

    public static bool CanCreate(Type t) =>
        !t.IsAbstract && !t.IsInterface && (t.IsValueType
            || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Builds a readable name recursively from runtime names, so Dictionary&lt;string, int?[]&gt;
    /// becomes "Dictionary&lt;String, Int32?[]&gt;".
    /// </summary>
    public static string Describe(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return Describe(u) + "?";
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            string name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
        }
        return t.Name;
    }
}
