using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A world reward pickup: it turns a fixed step every frame and asks its panel to open when the
/// player touches it, until the reward has been granted. The panel removes it (<see cref="OnClear"/>)
/// whenever it closes.
/// </summary>
public abstract class RewardPickup : Component, IFrameUpdate
{
    private readonly Vector3 _turnPerFrame;
    private readonly ClientEventType _opensPanel;

    protected RewardPickup(Vector3 turnPerFrame, ClientEventType opensPanel)
    {
        _turnPerFrame = turnPerFrame;
        _opensPanel = opensPanel;
    }

    /// <summary>True once the reward has been granted; the panel sets it.</summary>
    public bool _activated;

    /// <summary>Marks the reward as granted.</summary>
    public void Reward() => _activated = true;

    /// <summary>Removes the pickup from the level.</summary>
    public void OnClear() => Engine.Objects.Destroy(SceneObject);

    void IFrameUpdate.OnFrame() => Transform.Rotate(_turnPerFrame);

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (_activated || !PlayerContact.IsPlayer(other))
            return;
        GlobalObject<EventManager>.Instance.DispatchClientEvent(_opensPanel, ClientEventArgs.Of(SceneObject));
    }
}
