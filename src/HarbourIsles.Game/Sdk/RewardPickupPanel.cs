using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// A reward panel opened by a pickup in the world: free in the first two levels, for a rewarded video
/// in the others. Its interstitial goes straight to the facade, past the shell's pacing.
/// </summary>
public abstract class RewardPickupPanel : RewardPanel
{
    [Config] public Button? BtnRewardAD;

    /// <summary>Grants the reward at once and closes.</summary>
    public void RewardFree()
    {
        Grant();
        Close();
    }

    /// <summary>Grants the reward once a rewarded video has been watched.</summary>
    public void RewardAD() => WatchAdvert();

    protected override void AddClickActions()
    {
        if (BtnRewardFree is null)
            ReportMissing(nameof(BtnRewardFree), "its reward cannot be taken for free");
        else
            BtnRewardFree.AddClickListener(RewardFree);
        if (BtnRewardAD is null)
            ReportMissing(nameof(BtnRewardAD), "its reward cannot be taken for an advert");
        else
            BtnRewardAD.AddClickListener(RewardAD);
    }

    protected override void ChooseButtons(bool freeLevel)
    {
        Show(BtnRewardFree, freeLevel);
        Show(BtnRewardAD, !freeLevel);
    }

    protected override void AskForInterstitial() => SDKManager.Instance.ShowInters(null, null);

    /// <summary>The scene object (possibly none) the opening event carries at <paramref name="index"/>; false, with an error line, when it carries something else.</summary>
    protected bool TryReadPickup(ClientEventArgs param, int index, out SceneObject? pickup)
    {
        pickup = null;
        if (param.Count <= index || param[index].Kind != ClientEventArgKind.SceneObject)
        {
            ReportBadEvent(param);
            return false;
        }
        pickup = param[index].AsSceneObject();
        return true;
    }

    /// <summary>Logs an opening event whose arguments this panel cannot use; the panel stays as it is.</summary>
    protected void ReportBadEvent(ClientEventArgs param) =>
        Log.Error($"{GetType().Name} on '{Name}' ignored {OpenEvent} {param}: its arguments are not what the event carries.");
}
