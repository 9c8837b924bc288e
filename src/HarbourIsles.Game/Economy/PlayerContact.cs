using HarbourIsles.Engine.Physics;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Economy;

/// <summary>Tells the player's own volume apart from every other volume a pickup or exit touches.</summary>
internal static class PlayerContact
{
    /// <summary>True when <paramref name="other"/> sits on the scene object of the current player.</summary>
    public static bool IsPlayer(TriggerVolume? other)
    {
        var player = PlayerStack.player;
        return other is not null && player != null && ReferenceEquals(other.SceneObject, player.SceneObject);
    }
}
