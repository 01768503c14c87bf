using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The values a stored number field may take (each component, for a vector): content outside is
/// refused at load with the file, object and field named, instead of breaking the game later.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>The minimum itself is refused (a size or a mass must be more than zero).</summary>
    public bool AboveMin { get; init; }

    static readonly ConcurrentDictionary<FieldInfo, ContentRangeAttribute?> s_byField = new();

    internal static ContentRangeAttribute? Of(FieldInfo field) => s_byField.GetOrAdd(field, static f => f.GetCustomAttribute<ContentRangeAttribute>());

    /// <summary>Null when the value is within the range, else what is wrong with it.</summary>
    internal string? Check(object? value)
    {
        switch (value)
        {
            case float f: return CheckOne(f);
            case double d: return CheckOne(d);
            case int i: return CheckOne(i);
            case long l: return CheckOne(l);
            case Vec2 v: return CheckOne(v.X) ?? CheckOne(v.Y);
            case Vec3 v: return CheckOne(v.X) ?? CheckOne(v.Y) ?? CheckOne(v.Z);
            default: return null;
        }
    }

    string? CheckOne(double v)
    {
        bool ok = (AboveMin ? v > Min : v >= Min) && v <= Max;
        if (ok) return null;
        string low = AboveMin ? $"more than {Min.ToString(CultureInfo.InvariantCulture)}" : $"at least {Min.ToString(CultureInfo.InvariantCulture)}";
        return $"{v.ToString("R", CultureInfo.InvariantCulture)} is out of range; expected {low} and at most {Max.ToString(CultureInfo.InvariantCulture)}";
    }
}
