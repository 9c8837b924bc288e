using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Logistics;

/// <summary>One level of a demand point: the scenery it adds and how large its demands may be.</summary>
public sealed class DemandLevel
{
    /// <summary>Shown when the demand point reaches this level; earlier levels' scenery stays shown.</summary>
    public SceneObject? visual;

    /// <summary>Exclusive upper bound of the number of items in one demand made at this level.</summary>
    [ConfigRange(0, 10_000)] public int maxAmount;
}
