using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Marks a non-public field as part of a component's stored data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// The stored fields of components and records: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, excluding readonly, delegate and [NonSerialized] fields.
/// Copying and content loading both use this one rule.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(Asset); t = t.BaseType)
            chain.Push(t);
        var fields = new List<FieldInfo>();
        var seen = new HashSet<string>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsStored(f)) continue;
                if (seen.Add(f.Name)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    static bool IsStored(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.Name.Contains('<')) return false; // compiler-generated backing fields
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    /// <summary>
    /// Copies a stored value: scene references go through <paramref name="remap"/>, assets are shared,
    /// lists, arrays and plain records are copied deeply, values are copied as they are.
    /// </summary>
    public static object? CopyValue(object? value, Func<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return remap(eo);
            case Asset: return value;
            case Delegate: return null;
        }
        Type type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, remap));
            return copy;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            object copy = ctor.Invoke(null);
            CopyFields(value, copy, remap);
            return copy;
        }
        return value;
    }

    public static void CopyFields(object source, object target, Func<EngineObject, EngineObject> remap)
    {
        foreach (var f in Of(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap));
    }
}
