using System.Globalization;

namespace Engine.Content;

/// <summary>What a <see cref="RawValue"/> holds.</summary>
public enum RawKind { Null, Bool, Number, String, Array, Object, Reference }

/// <summary>
/// One field value of a component type the program does not know, as it was written. References
/// to objects of the same file hold the object itself, so they follow copies, moves and renames;
/// everything else (template and asset references included) is kept as text.
/// </summary>
public sealed class RawValue
{
    public RawKind kind;
    /// <summary>"true" or "false", the number as written, or the string.</summary>
    public string text = "";
    public List<RawValue>? items;
    public List<RawField>? members;
    /// <summary>For a reference: the object, and for a component reference its type name and index among those.</summary>
    public SceneObject? target;
    public string? component;
    public int index;

    public static RawValue OfNull() => new();
    public static RawValue OfBool(bool value) => new() { kind = RawKind.Bool, text = value ? "true" : "false" };
    public static RawValue OfNumber(double value) => new() { kind = RawKind.Number, text = Format(value) };
    public static RawValue OfString(string value) => new() { kind = RawKind.String, text = value };
    public static RawValue OfArray(IEnumerable<RawValue> values) => new() { kind = RawKind.Array, items = values.ToList() };
    public static RawValue OfObject(IEnumerable<RawField> fields) => new() { kind = RawKind.Object, members = fields.ToList() };

    /// <summary>A reference to an object of the same file, or to the n-th component of that type on it.</summary>
    public static RawValue OfReference(SceneObject target, string? component = null, int index = 0) =>
        new() { kind = RawKind.Reference, target = target, component = component, index = index };

    internal static RawValue OfNumberText(string text) => new() { kind = RawKind.Number, text = text };

    static string Format(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException("JSON numbers are finite.", nameof(value));
        return (value == 0d ? 0d : value).ToString("R", CultureInfo.InvariantCulture);
    }
}

/// <summary>A named field of a raw component or of a raw object value.</summary>
public sealed class RawField
{
    public string name = "";
    public RawValue value = new();

    public RawField() { }

    public RawField(string name, RawValue value)
    {
        this.name = name;
        this.value = value;
    }
}
