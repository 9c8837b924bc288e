using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The coin panel behind the add-coins button: 100 gold for a rewarded video, offered only in the first
/// two levels (elsewhere it shows just its close button). Its interstitial goes through the shell.
/// </summary>
public sealed class UICanvas_RewardCoin : RewardPanel
{
    /// <summary>The gold one watched video pays.</summary>
    public const int REWARD_GOLD = 100;

    protected override ClientEventType OpenEvent => ClientEventType.OpenRewardCoinPanel;

    /// <summary>Despite the button's name, the coins cost a rewarded video.</summary>
    public void RewardAD() => WatchAdvert();

    protected override void AddClickActions()
    {
        if (BtnRewardFree is null)
            ReportMissing(nameof(BtnRewardFree), "its coins cannot be taken");
        else
            BtnRewardFree.AddClickListener(RewardAD);
    }

    protected override void ChooseButtons(bool freeLevel) => Show(BtnRewardFree, freeLevel);

    protected override void AskForInterstitial() =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.ShowInters2);

    protected override void Grant()
    {
        var gold = GameManager.Instance;
        if (gold is null)
        {
            Log.Error($"UICanvas_RewardCoin on '{Name}' found no gold manager; the {REWARD_GOLD} gold are not paid.");
            return;
        }
        gold.AddGold(Transform, REWARD_GOLD, GoldSource.RewardPanel);
    }
}
