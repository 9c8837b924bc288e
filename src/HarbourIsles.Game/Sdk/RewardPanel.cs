using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// A panel that offers the player an extra reward. It waits hidden, still registered, for its opening
/// event; each time it becomes visible it picks its buttons by the level, shows a big native advert
/// and asks for an interstitial; every close asks for the banner again.
/// </summary>
public abstract class RewardPanel : Component, IClientEventListener
{
    [Config] public Button? BtnClose;

    [Config] public Button? BtnRewardFree;

    private bool _registered;
    private bool _rewardPending;
    private Action? _rewarded;

    /// <summary>The client event that opens this panel.</summary>
    protected abstract ClientEventType OpenEvent { get; }

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != OpenEvent || !Remember(param))
            return;
        // Already visible: only the remembered pickup changes, the opening steps do not run again.
        SceneObject.Activate();
    }

    /// <summary>Asks the banner back, clears what the panel's pickup leaves behind and hides the panel.</summary>
    public void Close()
    {
        SDKManager.Instance.ShowBanner("0");
        ClearPickup();
        SceneObject.Deactivate();
    }

    /// <summary>The levels whose pickups are rewarded without an advert.</summary>
    protected static bool IsFreeLevel(string sceneName) => sceneName is "Level1" or "Level2";

    /// <summary>Keeps what the opening event carries; false (with an error line) when it does not carry what this panel needs.</summary>
    protected virtual bool Remember(ClientEventArgs param) => true;

    /// <summary>Shows and hides the reward buttons for the active level.</summary>
    protected abstract void ChooseButtons(bool freeLevel);

    /// <summary>Asks for the interstitial that goes with every opening.</summary>
    protected abstract void AskForInterstitial();

    /// <summary>Gives the panel's reward.</summary>
    protected abstract void Grant();

    /// <summary>Removes the pickup the panel was opened for, where closing uses it up.</summary>
    protected virtual void ClearPickup()
    {
    }

    /// <summary>Wires the buttons only some panels have.</summary>
    protected virtual void AddClickActions()
    {
    }

    /// <summary>Starts a rewarded video; its success grants the reward and closes the panel.</summary>
    protected void WatchAdvert()
    {
        // The free backend reports success before ShowReward returns, so the panel waits before it asks.
        _rewardPending = true;
        SDKManager.Instance.ShowReward(_rewarded ??= OnRewarded, null);
    }

    /// <summary>Logs that a configured part is missing; the panel goes on without it.</summary>
    protected void ReportMissing(string field, string consequence) =>
        Log.Error($"{GetType().Name} on '{Name}' has no {field}; {consequence}.");

    protected override void OnCreated()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(OpenEvent, this);
        _registered = true;

        if (BtnClose is null)
            ReportMissing(nameof(BtnClose), "it cannot be closed by a click");
        else
            BtnClose.AddClickListener(Close);
        AddClickActions();

        var panel = Get<PanelOpacity>();
        if (panel is null)
            ReportMissing(nameof(PanelOpacity), "it shows as it is");
        else
            panel.Alpha = 1f;
        SceneObject.Deactivate();
    }

    protected override void OnEnabled()
    {
        ChooseButtons(IsFreeLevel(Engine.Scenes.ActiveSceneName));
        SDKManager.Instance.ShowBigNative();
        AskForInterstitial();
    }

    protected override void OnDisabled()
    {
        // The rewarded-video slot keeps this panel's listener after the panel has closed or gone;
        // a late or repeated success code must not pay a second time.
        _rewardPending = false;
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call a panel that is gone.
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(OpenEvent, this);
        _registered = false;
    }

    /// <summary>Shows or hides a button's object, if the button is there.</summary>
    protected static void Show(Button? button, bool visible)
    {
        if (button is not null)
            button.SceneObject.IsActivated = visible;
    }

    private void OnRewarded()
    {
        if (!_rewardPending)
            return;
        _rewardPending = false;
        Grant();
        Close();
    }
}
