using System.Globalization;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// The texts of whole numbers, culture-invariant. Counters change their number many times a second,
/// so the texts of small numbers are made once per process and shared; other numbers are formatted
/// each time they are asked for.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (exclusive) have a shared text.</summary>
    public const int SharedLimit = 10_000;

    private static readonly string?[] Shared = new string?[SharedLimit];

    public static string Of(int value)
    {
        if ((uint)value >= SharedLimit)
            return value.ToString(CultureInfo.InvariantCulture);
        return Shared[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
