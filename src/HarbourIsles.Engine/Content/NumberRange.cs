using System.Globalization;
using System.Reflection;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>The numbers a value read from a content file may hold: a field's <see cref="ConfigRangeAttribute"/>, or the default limit.</summary>
internal readonly record struct NumberRange(double Minimum, double Maximum)
{
    private static readonly Dictionary<FieldInfo, NumberRange> RangesByField = new();

    public static NumberRange Default { get; } = new(-ConfigRangeAttribute.DefaultLimit, ConfigRangeAttribute.DefaultLimit);

    /// <summary>The range a field's numbers are read with.</summary>
    public static NumberRange Of(FieldInfo field)
    {
        lock (RangesByField)
        {
            if (RangesByField.TryGetValue(field, out var cached))
                return cached;
            var range = field.GetCustomAttribute<ConfigRangeAttribute>() is { } attribute
                ? new NumberRange(attribute.Minimum, attribute.Maximum)
                : Default;
            RangesByField[field] = range;
            return range;
        }
    }

    public bool Contains(double number) => number >= Minimum && number <= Maximum;

    /// <summary>As messages write it: "0 to 10000".</summary>
    public override string ToString() =>
        Minimum.ToString(CultureInfo.InvariantCulture) + " to " + Maximum.ToString(CultureInfo.InvariantCulture);
}
