using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The world reward coin: it spins about its own Z axis, 3° every frame, and asks the double-reward
/// panel to open when the player touches it, until the reward has been granted. The panel removes it
/// (<see cref="OnClear"/>) whenever it closes.
/// </summary>
public sealed class RewardCoin : Component, IFrameUpdate
{
    private static readonly Vector3 TurnPerFrame = new(0f, 0f, 3f);

    /// <summary>True once the reward has been granted; the panel sets it.</summary>
    public bool _activated;

    /// <summary>Marks the reward as granted.</summary>
    public void Reward() => _activated = true;

    /// <summary>Removes the coin from the level.</summary>
    public void OnClear() => Engine.Objects.Destroy(SceneObject);

    void IFrameUpdate.OnFrame() => Transform.Rotate(TurnPerFrame);

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (_activated || !PlayerContact.IsPlayer(other))
            return;
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenRewardDouble, ClientEventArgs.Of(SceneObject));
    }
}
