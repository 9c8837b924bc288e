using System.Globalization;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Ledger;

/// <summary>One level's gold as the ledger booked it: where it started, every change by source, where it ended.</summary>
internal sealed class LevelAccount
{
    private readonly long[] _bySource = new long[Enum.GetValues<GoldSource>().Length];

    public LevelAccount(string sceneName, int startingGold)
    {
        SceneName = sceneName;
        StartingGold = startingGold;
        FinalGold = startingGold;
    }

    public string SceneName { get; }

    /// <summary>The gold the level loaded when it started.</summary>
    public int StartingGold { get; }

    /// <summary>The gold when the level ended (before its purse was emptied), or at the last reading.</summary>
    public int FinalGold { get; private set; }

    /// <summary>True once the level's end (or a reset) emptied the purse; later changes are not this level's.</summary>
    public bool Closed { get; private set; }

    /// <summary>Changes of the gold that named no source.</summary>
    public int UnbookedChanges { get; private set; }

    public long Earned => Booked(GoldSource.Delivery) + Booked(GoldSource.CoinLanding) + Booked(GoldSource.Chest)
        + Booked(GoldSource.RewardPanel) + Booked(GoldSource.DevelopmentKey);

    public long Spent => -Booked(GoldSource.FieldPayment);

    /// <summary>Every change has a source, and what came in less what went out is what the purse gained.</summary>
    public bool IsBalanced => UnbookedChanges == 0 && Earned - Spent == (long)FinalGold - StartingGold;

    public long Booked(GoldSource source) => _bySource[(int)source];

    /// <summary>Books one change that left <paramref name="goldNow"/> in the purse.</summary>
    public void Book(GoldSource source, long change, int goldNow)
    {
        if (Closed)
            return;
        if (source is GoldSource.LevelEnd or GoldSource.Reset)
        {
            FinalGold = (int)(goldNow - change);
            Closed = true;
            return;
        }
        _bySource[(int)source] += change;
        if (source == GoldSource.Unbooked)
            UnbookedChanges++;
        FinalGold = goldNow;
    }

    /// <summary>Takes the purse as it stands for a level still running when the run ends.</summary>
    public void Read(int goldNow)
    {
        if (!Closed)
            FinalGold = goldNow;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"Gold ledger, {SceneName}: started with {StartingGold}; earned {Earned} (deliveries {Booked(GoldSource.Delivery)}, coin landings {Booked(GoldSource.CoinLanding)}, "
        + $"chests {Booked(GoldSource.Chest)}, reward panels {Booked(GoldSource.RewardPanel)}, Space key {Booked(GoldSource.DevelopmentKey)}); "
        + $"spent {Spent} in upgrade fields; {(UnbookedChanges > 0 ? $"{UnbookedChanges} changes without a source ({Booked(GoldSource.Unbooked)}); " : "")}"
        + $"{(Closed ? "ended" : "stands")} at {FinalGold}; {(IsBalanced ? "balanced" : "NOT balanced")}.");
}
