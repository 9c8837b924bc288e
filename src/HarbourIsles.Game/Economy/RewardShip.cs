using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The world reward ship: it turns about its own Y axis, 3° every frame, and asks the boat reward
/// panel to open when the player touches it, until the reward has been granted. The panel removes it
/// (<see cref="OnClear"/>) whenever it closes.
/// </summary>
public sealed class RewardShip : Component, IFrameUpdate
{
    private static readonly Vector3 TurnPerFrame = new(0f, 3f, 0f);

    /// <summary>True once the reward has been granted; the panel sets it.</summary>
    public bool _activated;

    /// <summary>Marks the reward as granted.</summary>
    public void Reward() => _activated = true;

    /// <summary>Removes the ship from the level.</summary>
    public void OnClear() => Engine.Objects.Destroy(SceneObject);

    void IFrameUpdate.OnFrame() => Transform.Rotate(TurnPerFrame);

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (_activated || !PlayerContact.IsPlayer(other))
            return;
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenMaxUpgrade, ClientEventArgs.Of(SceneObject));
    }
}
