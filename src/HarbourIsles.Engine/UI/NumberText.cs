using System.Globalization;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// The texts of whole numbers, culture-invariant. Counters change their number many times a second,
/// so the texts of small numbers are made all together, once per process, the first time any number
/// is asked for, and shared; other numbers are formatted each time they are asked for.
/// </summary>
/// <remarks>
/// Made ahead rather than one by one as they are first shown: a number shown for the first time
/// during play would otherwise cost a new string in that frame, and for small numbers only now and
/// then (when a garbage collection had come since the runtime last formatted it), which made the
/// frames' allocations depend on the machine's load.
/// </remarks>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (exclusive) have a shared text.</summary>
    public const int SharedLimit = 10_000;

    private static readonly string[] Shared = MakeShared();

    public static string Of(int value) =>
        (uint)value < SharedLimit ? Shared[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeShared()
    {
        var texts = new string[SharedLimit];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
