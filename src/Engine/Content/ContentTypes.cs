using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The types content files may name: <see cref="ContentTypeAttribute"/> types of registered
/// assemblies, plus types registered one by one. A file can never name any other .NET type.
/// The engine's own assembly is registered from the start.
/// </summary>
public static class ContentTypes
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> s_byType = new();
    static readonly HashSet<Assembly> s_assemblies = new();

    static ContentTypes() => RegisterAssembly(typeof(ContentTypes).Assembly);

    /// <summary>Registers every type of the assembly marked <see cref="ContentTypeAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_lock)
        {
            if (!s_assemblies.Add(assembly)) return;
            foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                var mark = type.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
                if (mark is not null) Add(type, mark.Name ?? type.Name);
            }
        }
    }

    /// <summary>Registers one type under a name (its own name by default).</summary>
    public static void Register<T>(string? name = null) => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        lock (s_lock) Add(type, name ?? type.GetCustomAttribute<ContentTypeAttribute>(false)?.Name ?? type.Name);
    }

    /// <summary>The type a file names, if it is registered.</summary>
    public static bool TryResolve(string name, out Type type)
    {
        lock (s_lock) return s_byName.TryGetValue(name, out type!);
    }

    /// <summary>The name files use for a registered type, or null.</summary>
    public static string? NameOf(Type type)
    {
        lock (s_lock) return s_byType.GetValueOrDefault(type);
    }

    static void Add(Type type, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Content type {type.FullName} needs a name.");
        if (type.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} cannot be a content type.");
        if (typeof(EngineObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} cannot be a content type: only components, assets and records can.");
        if (s_byName.TryGetValue(name, out var existing))
        {
            if (existing == type) return;
            throw new InvalidOperationException($"Content type name '{name}' is taken by {existing.FullName}; {type.FullName} needs another.");
        }
        if (s_byType.TryGetValue(type, out var oldName))
            throw new InvalidOperationException($"{type.FullName} is already registered as '{oldName}'.");
        s_byName[name] = type;
        s_byType[type] = name;
    }
}
