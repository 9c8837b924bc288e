using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Devices;

/// <summary>
/// Whether an advert of each format can be shown now: in stock by the fill percent (drawn from the
/// phone's own seeded generator whenever a format's flag is asked after its last answer was used),
/// and not within the short cool-down after an advert of the same format was shown. Formats cool
/// down apart, so an interstitial does not block the rewarded video a panel offers next.
/// </summary>
public sealed class AdvertStock
{
    /// <summary>Real seconds after an advert of a format was shown before the next is in stock.</summary>
    public static readonly IReadOnlyDictionary<AdvertFormat, double> CoolDownSeconds = new Dictionary<AdvertFormat, double>
    {
        [AdvertFormat.RewardedVideo] = 3,
        [AdvertFormat.HiddenVideo] = 3,
        [AdvertFormat.Interstitial] = 10,
        [AdvertFormat.NativeInterstitial] = 10,
        [AdvertFormat.BigNative] = 0,
    };

    private readonly Func<double> _now;
    private readonly RandomGenerator _random;
    private readonly double[] _shownAt;
    private readonly bool?[] _inStock;

    public AdvertStock(Func<double> now, int seed)
    {
        _now = now;
        _random = new RandomGenerator(seed);
        int count = Enum.GetValues<AdvertFormat>().Length;
        _shownAt = new double[count];
        _inStock = new bool?[count];
        Array.Fill(_shownAt, double.NegativeInfinity);
    }

    public int FillPercent { get; set; } = 100;

    /// <summary>Whether an advert of <paramref name="format"/> can be shown now.</summary>
    public bool IsAvailable(AdvertFormat format)
    {
        int index = (int)format;
        if (_now() - _shownAt[index] < CoolDownSeconds[format])
            return false;
        // One draw per advert: asking again before it is shown gets the same answer.
        _inStock[index] ??= FillPercent >= 100 || (FillPercent > 0 && _random.Between(0, 100) < FillPercent);
        return _inStock[index]!.Value;
    }

    /// <summary>Takes an advert of <paramref name="format"/> to show; false (nothing taken) when none is available.</summary>
    public bool Take(AdvertFormat format)
    {
        if (!IsAvailable(format))
            return false;
        int index = (int)format;
        _shownAt[index] = _now();
        _inStock[index] = null;
        return true;
    }
}
