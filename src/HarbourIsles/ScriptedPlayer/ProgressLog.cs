/*
 * Writes the scripted player's log lines and keeps repeats out with a one-entry memory, `_last`.
 * Methods for standing decisions hand their kind and raw values to `IsNew`, which compares them
 * with `_last`, stores them when they differ and lets the line through. Methods for happenings
 * call `Happened` first, which overwrites `_last`, and then log unconditionally. Because both
 * paths share that one entry, a happening between two equal decisions makes the second one log
 * again. `ClosedAdvert` goes through `IsNew` too, but empties the memory first.
 */
using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The scripted player's account of its run in the log: a line for each decision that differs from the
/// last one logged, told apart by what its line would say, so a decision taken again logs nothing and
/// no line is formatted for it. Happenings (a level finished, a way planned again) always log.
/// </summary>
internal sealed class ProgressLog
{
    /// <summary>
    /// Holds only the latest entry, so decisions A, B, A give three lines. Its default has kind
    /// `None`, which no method passes to `IsNew`, so the first decision after `Forget` is new
    /// whatever it is.
    /// </summary>
    private (Decision Kind, string? Subject, string? Place, int Amount, int Level) _last;

    private enum Decision
    {
        /// <summary>
        /// Has to keep the value zero: it is the kind in a default `_last` and means that nothing
        /// is remembered.
        /// </summary>
        None,
        PressStart,
        Pay,
        Deliver,
        Load,
        Wait,
        WaitFull,
        StockUp,
        WaitBy,
        Visit,
        CloseAdvert,
        /// <summary>
        /// Stored by `Happened` alone and never given to `IsNew`, so no decision can equal it.
        /// </summary>
        Happening,
    }

    /// <summary>Forgets the last decision, so a new level logs its first ones again.</summary>
    public void Forget() => _last = default;

    public void PressedStart(string buttonName)
    {
        if (IsNew(Decision.PressStart, buttonName))
            Log.Info($"Autoplay: pressed {buttonName}.");
    }

    public void Paying(UpgradeField field)
    {
        // Cost and level are part of the comparison, so a call that finds 30 gold remaining after
        // one that found 50 logs a new line, while a second call at 30 logs nothing.
        if (IsNew(Decision.Pay, field.Name, null, field.RemainingCost, field.Level))
            Log.Info($"Autoplay: paying {field.RemainingCost} gold into {field.Name} (level {field.Level}).");
    }

    public void Delivering(ItemDemandComponent market)
    {
        // Markets are told apart by name only; going from one to another of the same name logs
        // nothing.
        if (IsNew(Decision.Deliver, market.Name))
            Log.Info($"Autoplay: delivering to {market.Name}.");
    }

    public void Loading(ItemType kind, ItemSpawner spawner)
    {
        if (IsNew(Decision.Load, kind.Name, spawner.Name))
            Log.Info($"Autoplay: loading {kind.Name} at {spawner.Name}.");
    }

    public void Waiting()
    {
        if (IsNew(Decision.Wait))
            Log.Info("Autoplay: waiting for a demand it can serve.");
    }

    public void StockingUp(ItemType kind, ItemSpawner spawner)
    {
        // Has the same kind and spawner as `Loading` could have, but its own `Decision`, so a
        // change from loading to stocking up still shows in the log.
        if (IsNew(Decision.StockUp, kind.Name, spawner.Name))
            Log.Info($"Autoplay: stocking up on {kind.Name} at {spawner.Name} for the next demand.");
    }

    public void WaitingBy(ItemDemandComponent market)
    {
        if (IsNew(Decision.WaitBy, market.Name))
            Log.Info($"Autoplay: waiting by {market.Name} for its next demand.");
    }

    public void WaitingWithFullLoad()
    {
        if (IsNew(Decision.WaitFull))
            Log.Info("Autoplay: waiting with a full load that no open market asks for yet.");
    }

    /// <summary>Walking into a place for a purpose: "the exit", "the chest", "a reward coin".</summary>
    public void Visiting(string what, string placeName)
    {
        if (IsNew(Decision.Visit, what, placeName))
            Log.Info($"Autoplay: walking into {what} ({placeName}).");
    }

    public void ClosedAdvert(string advertName)
    {
        // Every close is its own decision, so the same advert closed twice in a row logs twice.
        _last = default;
        // True on each call after the reset above; it leaves the close in `_last`, so an errand
        // resumed after the advert logs its line again.
        if (IsNew(Decision.CloseAdvert, advertName))
            Log.Info($"Autoplay: closed the advert {advertName}.");
    }

    public void PressedReward(string panelName, string button)
    {
        Happened();
        Log.Info($"Autoplay: pressed the {button} reward button of {panelName}.");
    }

    public void TookReward(string panelName)
    {
        Happened();
        Log.Info($"Autoplay: took the reward of {panelName}.");
    }

    public void ClosedPanel(string panelName, string why)
    {
        Happened();
        Log.Info($"Autoplay: closed {panelName} ({why}).");
    }

    public void TakingOverFromShips(ItemType kind, float seconds)
    {
        Happened();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: no {kind.Name} has arrived by ship for {seconds:0} s; the captain carries it too."));
    }

    public void PlanningAgain(string targetName, float seconds, Vector3 at, Vector3 heading)
    {
        Happened();
        // The invariant culture keeps a decimal point in the coordinates; with a decimal comma,
        // 12.3 and 4.5 would read as (12,3, 4,5). Height is left out because the way is measured
        // on the ground.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: no progress towards {targetName} for {seconds:0} s at ({at.X:0.0}, {at.Z:0.0}), heading for ({heading.X:0.0}, {heading.Z:0.0}); planning the way again."));
    }

    public void GivingUp(string targetName)
    {
        Happened();
        Log.Info($"Autoplay: cannot get to {targetName}; leaving it for a while and choosing another errand.");
    }

    public void NoWay(string targetName)
    {
        Happened();
        Log.Info($"Autoplay: no walkable way to {targetName}; leaving it for a while.");
    }

    public void StandingStill(string sceneName, float seconds)
    {
        Happened();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: nothing has moved on in {sceneName} for {seconds:0} s; choosing afresh, with the ships' kinds carried by the captain too."));
    }

    public void NothingToPlay(string sceneName, string reason)
    {
        Happened();
        Log.Info($"Autoplay: {sceneName} has nothing to play ({reason}); the scripted player stands by.");
    }

    public void NoExit(string sceneName)
    {
        Happened();
        Log.Info($"Autoplay: {sceneName} has no level end, so no way out; the scripted player plays it on.");
    }

    public void IslandsOpen(string sceneName)
    {
        Happened();
        Log.Info($"Autoplay: every island of {sceneName} is open.");
    }

    public void ExitRevealed(string sceneName, string exitName)
    {
        Happened();
        Log.Info($"Autoplay: the exit of {sceneName} ({exitName}) is revealed.");
    }

    public void LevelFinished(LevelReport report)
    {
        Happened();
        // Reads the report's totals at the moment of the call, so they must be up to date by then.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {report.SceneName} finished through its exit after {report.GameSeconds:0.0} s of game time ({report.Frames} frames), {report.GoldEarned} gold earned, {report.UpgradesPaid} upgrades paid, {report.RewardsTaken} rewards taken."));
    }

    public void RunComplete(int levels)
    {
        Happened();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: {levels} level exits taken as asked; the scripted run is complete."));
    }

    /// <summary>
    /// Delivering to a market, planning the way again and delivering to the same market therefore
    /// gives three lines, the last showing that the errand goes on.
    /// </summary>
    private void Happened() => _last = (Decision.Happening, null, null, 0, 0);

    private bool IsNew(Decision kind, string? subject = null, string? place = null, int amount = 0, int level = 0)
    {
        // Tuples compare element by element and strings by content, so equal names match even when
        // they are different string objects.
        var decision = (kind, subject, place, amount, level);
        if (decision == _last)
            return false;
        _last = decision;
        return true;
    }
}
