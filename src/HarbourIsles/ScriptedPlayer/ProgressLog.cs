using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The scripted player's account of its run in the log: a line for each decision that differs from the
/// last one logged, told apart by what its line would say, so a decision taken again logs nothing and
/// no line is formatted for it.
/// </summary>
internal sealed class ProgressLog
{
    private (Decision Kind, string? Subject, string? Place, int Amount, int Level) _last;

    private enum Decision
    {
        None,
        PressStart,
        Pay,
        Deliver,
        Load,
        Wait,
        Finish,
        CloseAdvert,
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
        if (IsNew(Decision.Pay, field.Name, null, field.RemainingCost, field.Level))
            Log.Info($"Autoplay: paying {field.RemainingCost} gold into {field.Name} (level {field.Level}).");
    }

    public void Delivering(ItemDemandComponent market)
    {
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

    public void ClosedAdvert(string advertName)
    {
        // Every close is its own decision, so the same advert closed twice in a row logs twice.
        _last = default;
        if (IsNew(Decision.CloseAdvert, advertName))
            Log.Info($"Autoplay: closed the advert {advertName}.");
    }

    public void Finished()
    {
        if (IsNew(Decision.Finish))
            Log.Info("Autoplay: every island is open; the scripted run is complete.");
    }

    private bool IsNew(Decision kind, string? subject = null, string? place = null, int amount = 0, int level = 0)
    {
        var decision = (kind, subject, place, amount, level);
        if (decision == _last)
            return false;
        _last = decision;
        return true;
    }
}
