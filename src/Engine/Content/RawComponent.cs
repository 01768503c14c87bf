namespace Engine.Content;

/// <summary>
/// A component of a type this program does not know, kept by a library that keeps unknown
/// components (authoring tools) so that saving writes it back unchanged. It does nothing at run
/// time; copies keep their references pointed inside the copy like any other component.
/// </summary>
public sealed class RawComponent : Component
{
    [SerializeField] string _typeName = "";
    [SerializeField] List<RawField> _fields = new();

    public RawComponent() { }

    public RawComponent(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) throw new ArgumentException("A raw component needs its type name.", nameof(typeName));
        _typeName = typeName;
    }

    /// <summary>The content type name the file gave.</summary>
    public string TypeName => _typeName;

    /// <summary>The fields as written, in file order.</summary>
    public IReadOnlyList<RawField> Fields => _fields;

    public RawValue? Get(string field) => _fields.FirstOrDefault(f => f.name == field)?.value;

    /// <summary>Replaces the field's value, or adds the field at the end.</summary>
    public void Set(string field, RawValue value)
    {
        var existing = _fields.FirstOrDefault(f => f.name == field);
        if (existing is not null) existing.value = value;
        else _fields.Add(new RawField(field, value));
    }

    public bool Remove(string field) => _fields.RemoveAll(f => f.name == field) > 0;
}
