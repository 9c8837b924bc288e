using System.Globalization;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// Texts of gains and losses ("+25", "-3"), culture-invariant. Pop-ups show one at every payout,
/// so the texts of small amounts are made once per process and shared; larger ones are formatted
/// each time they are asked for.
/// </summary>
public static class SignedNumberText
{
    /// <summary>Amounts from 0 up to this one (exclusive) have a shared text.</summary>
    public const int SharedLimit = 10_000;

    private static readonly string?[] SharedGains = new string?[SharedLimit];
    private static readonly string?[] SharedLosses = new string?[SharedLimit];

    /// <summary>"+" and the amount; a negative amount reads as a loss.</summary>
    public static string Gain(int amount)
    {
        if (amount < 0)
            return Loss(-amount);
        if (amount >= SharedLimit)
            return "+" + amount.ToString(CultureInfo.InvariantCulture);
        return SharedGains[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"-" and the amount; a negative amount reads as a gain.</summary>
    public static string Loss(int amount)
    {
        if (amount < 0)
            return amount == int.MinValue ? amount.ToString(CultureInfo.InvariantCulture) : Gain(-amount);
        if (amount >= SharedLimit)
            return "-" + amount.ToString(CultureInfo.InvariantCulture);
        return SharedLosses[amount] ??= "-" + amount.ToString(CultureInfo.InvariantCulture);
    }
}
