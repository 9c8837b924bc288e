using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>The reward coin of a level: its panel marks it once the reward is granted and removes it on close.</summary>
public sealed class RewardCoin : Component
{
    /// <summary>True once the reward has been granted.</summary>
    public bool _activated;

    public void Reward() => _activated = true;

    /// <summary>Removes the pickup from the level.</summary>
    public void OnClear() => Engine.Objects.Destroy(SceneObject);
}
