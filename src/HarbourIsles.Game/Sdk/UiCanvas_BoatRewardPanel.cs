using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Sdk;

/// <summary>The reward ship's panel: it completes the upgrades the level lists for the ship. Closing it removes the ship, rewarded or not.</summary>
public sealed class UiCanvas_BoatRewardPanel : RewardPickupPanel
{
    /// <summary>The reward ship the panel was opened for.</summary>
    public SceneObject? ObjBoat;

    protected override ClientEventType OpenEvent => ClientEventType.OpenMaxUpgrade;

    protected override bool Remember(ClientEventArgs param)
    {
        if (!TryReadPickup(param, 0, out var boat))
            return false;
        ObjBoat = boat;
        return true;
    }

    protected override void Grant()
    {
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.MaxUpgrade);
        var ship = Ship();
        if (ship is not null)
            ship._activated = true;
    }

    protected override void ClearPickup() => Ship()?.OnClear();

    private RewardShip? Ship() => EngineObject.Exists(ObjBoat) ? ObjBoat.Get<RewardShip>() : null;
}
