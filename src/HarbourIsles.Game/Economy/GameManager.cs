using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The per-level gold manager: holds the player's gold and tells observers about every change.
/// Other parts of the game reach it through <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Component
{
    public const string COIN_PAY_SOUND = "CoinPay";
    public const string COIN_PAY_SOUND2 = "CoinPay2";
    public const string COIN_GAIN_SOUND = "Coins";
    public const string PREFS_GOLD_KEY = "gold";
    public const string PREFS_SEED = "seed";

    private int _gold;

    /// <summary>The manager made last; never cleared, so after its level is gone it compares equal to null.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Called with (new gold, old gold) before the new value is stored, in subscription order.</summary>
    public event Action<int, int>? GoldChanged;

    /// <summary>The player's gold. A write tells every <see cref="GoldChanged"/> listener first (they still read the old value), then stores; it neither saves nor clamps.</summary>
    public int Gold
    {
        get => _gold;
        set
        {
            GoldChanged?.Invoke(value, _gold);
            _gold = value;
        }
    }

    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        Instance = this;
    }
}
