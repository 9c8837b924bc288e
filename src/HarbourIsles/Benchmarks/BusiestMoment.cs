using System.Globalization;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Benchmarks;

/// <summary>
/// The moment of Level 1 where a frame has the most to do, and where the benchmarks measure: the
/// scripted player has played the level until its first AI ship sails (the ship field paid, the
/// ship under way with cargo aboard and a demand point to deliver to). A level chosen for the bench
/// is measured once it holds the most: every island that opens during play is open and an AI ship
/// is out delivering. The scripted player goes on
/// playing through the measured frames: loading, delivering, coins flying, the ship sailing. It leaves
/// the chest and the reward pickups alone, so the moment is the one of a level played on its earnings.
/// </summary>
internal static class BusiestMoment
{
    /// <summary>Game time played at most to get there; Level 1's first ship sails after about 25 s of scripted play.</summary>
    public const float LeadLimitSeconds = 120f;

    /// <summary>Game time played at most to open every island; the last island of Level 10 opens after about 400 to 500 s.</summary>
    public const float WholeLevelLeadLimitSeconds = 900f;

    /// <summary>Below this speed a ship counts as still at its quay, not yet sailing.</summary>
    private const float SailingSpeed = 0.5f;

    // Filled afresh at every check; only the play ahead uses it, on the main thread.
    private static readonly List<AIShip> Ships = new();

    /// <summary>
    /// Lets <paramref name="player"/> play, in fixed frames, until the moment is reached, and logs when
    /// that was. Past <see cref="LeadLimitSeconds"/> (<see cref="WholeLevelLeadLimitSeconds"/> with
    /// <paramref name="everyIslandOpen"/>) it logs an error and gives up, so the caller measures from
    /// wherever the game stands; false then.
    /// </summary>
    /// <param name="everyIslandOpen">Wait for every island to open too, not only for the first ship.</param>
    public static bool PlayTo(Autoplayer player, bool everyIslandOpen = false)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.TakesRewards = false;
        float start = player.Engine.Time.Time;
        var engine = player.Engine;
        float limit = everyIslandOpen ? WholeLevelLeadLimitSeconds : LeadLimitSeconds;
        bool reached = everyIslandOpen
            ? player.PlayAheadUntil(e => player.AllIslandsOpen && IsReached(e), limit)
            : player.PlayAheadUntil(IsReached, limit);
        float played = engine.Time.Time - start;
        string what = everyIslandOpen ? "every island is open and an AI ship sails" : "the first AI ship sails";
        if (reached)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bench: {what} after {played:0.0} s of scripted play; measuring from here."));
        else if (everyIslandOpen)
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Bench: the islands were not all open with an AI ship sailing within {limit:0} s of scripted play in {engine.Scenes.ActiveSceneName}; measuring from here."));
        else
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Bench: no AI ship sailed within {limit:0} s of scripted play in {engine.Scenes.ActiveSceneName}; measuring from here."));
        return reached;
    }

    /// <summary>Whether some AI ship of the running scene is live and out delivering: cargo aboard, a target, under way.</summary>
    public static bool IsReached(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Ships.Clear();
        engine.Find.All(Ships, includeInactive: false);
        bool sailing = false;
        for (int i = 0; i < Ships.Count && !sailing; i++)
            sailing = IsOutDelivering(Ships[i]);
        Ships.Clear();
        return sailing;
    }

    private static bool IsOutDelivering(AIShip ship)
    {
        if (ship == null || !ship.IsLive || ship.target == null)
            return false;
        var hold = ship.Get<ItemStack>();
        var agent = ship.Get<NavigationAgent>();
        return hold != null && hold.CurrentCapacity > 0 && agent != null && agent.CurrentSpeed > SailingSpeed;
    }
}
