using System.Globalization;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>The treasure chest's panel: it shows the chest's gold and asks the chest to pay out. Closing it leaves the chest, so it can be tried again.</summary>
public sealed class UiCanvas_ChestPanel : RewardPickupPanel
{
    /// <summary>Shows the chest's gold as "X" and the amount.</summary>
    [Config] public TextLabel? Txt;

    /// <summary>The chest the panel was opened for.</summary>
    public SceneObject? ObjChest;

    protected override ClientEventType OpenEvent => ClientEventType.OpenChestPanel;

    protected override void OnCreated()
    {
        if (Txt is null)
            ReportMissing(nameof(Txt), "the chest's gold is not shown");
        base.OnCreated();
    }

    protected override bool Remember(ClientEventArgs param)
    {
        if (param.Count < 1 || param[0].Kind != ClientEventArgKind.Integer)
        {
            ReportBadEvent(param);
            return false;
        }
        if (!TryReadPickup(param, 1, out var chest))
            return false;
        ObjChest = chest;
        if (Txt is not null)
            Txt.Text = "X" + param[0].AsInt().ToString(CultureInfo.InvariantCulture);
        return true;
    }

    protected override void Grant() =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.GiveOutReward, ClientEventArgs.Of(ObjChest));
}
