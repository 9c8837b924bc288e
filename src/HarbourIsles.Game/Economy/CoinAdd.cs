using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>The add-coins button: a click opens the coin reward panel.</summary>
public sealed class CoinAdd : Component
{
    /// <summary>The button on this object, found when the component first runs.</summary>
    public Button? Btn;

    /// <summary>Asks the coin reward panel to show itself.</summary>
    public void OnClickBtn() =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenRewardCoinPanel);

    protected override void OnFirstRun()
    {
        Btn = Get<Button>();
        if (Btn is null)
        {
            Log.Error($"CoinAdd on '{Name}' has no button on its object; it cannot open the coin panel.");
            return;
        }
        Btn.AddClickListener(OnClickBtn);
    }
}
