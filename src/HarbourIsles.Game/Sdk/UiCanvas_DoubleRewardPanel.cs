using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Sdk;

/// <summary>The reward coin's panel: it doubles the delivery rewards for the rest of the level. Closing it removes the coin, rewarded or not.</summary>
public sealed class UiCanvas_DoubleRewardPanel : RewardPickupPanel
{
    /// <summary>The reward coin the panel was opened for.</summary>
    public SceneObject? ObjCoin;

    protected override ClientEventType OpenEvent => ClientEventType.OpenRewardDouble;

    protected override bool Remember(ClientEventArgs param)
    {
        if (!TryReadPickup(param, 0, out var coin))
            return false;
        ObjCoin = coin;
        return true;
    }

    protected override void Grant()
    {
        StageTool.RewardRate = 2;
        var coin = Coin();
        if (coin is not null)
            coin._activated = true;
    }

    protected override void ClearPickup() => Coin()?.OnClear();

    private RewardCoin? Coin() => EngineObject.Exists(ObjCoin) ? ObjCoin.Get<RewardCoin>() : null;
}
