namespace Engine;

/// <summary>
/// Marks a component or asset type that content files may name. Only marked types of registered
/// assemblies can be created from a file; the name defaults to the type's own name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentTypeAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
