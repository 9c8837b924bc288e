using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Makes the player quicker as its upgrade field rises: the rise from level L adds
/// <see cref="speedIncreasePerLevel"/>[L] to <see cref="JoystickMovement.MaxSpeed"/> and bounces the
/// player. The level's joystick controller resets the maximum speed when it is created, so the
/// replay of the field's levels when this first runs puts the upgrades back on top of it.
/// </summary>
public sealed class SpeedUpgrade : UpgradeEffect
{
    /// <summary>Maximum speed (units per second) added by the rise from each level.</summary>
    [Config, ConfigRange(-1000, 1000)] public float[] speedIncreasePerLevel = Array.Empty<float>();

    /// <summary>Applies the rise from <paramref name="level"/> (the level before it).</summary>
    public void UpgradeSpeed(int level)
    {
        var player = PlayerStack.player;
        if (player != null)
            TweenEffects.Bounce(player.Transform);
        var table = speedIncreasePerLevel;
        if (table is not null && (uint)level < (uint)table.Length)
            JoystickMovement.MaxSpeed += table[level];
    }

    protected override void ApplyLevel(int level) => UpgradeSpeed(level);

    protected override void OnFirstRun()
    {
        if (!HasField("the player never gets quicker."))
            return;
        FollowField();
    }
}
