using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Makes the stack on the player's back roomier as its upgrade field rises: the rise from level L
/// adds <see cref="_cargoIncreasePerLevel"/>[L] to the capacity and bounces the player. Capacities
/// are not saved, so when it first runs it replays the levels its field already has.
/// </summary>
public sealed class CargoUpgrade : Component
{
    /// <summary>The field whose levels this component turns into capacity.</summary>
    [Config] internal UpgradeField? _upgradeField;

    /// <summary>Items added to the player's stack capacity by the rise from each level; later levels add nothing.</summary>
    [Config] internal int[] _cargoIncreasePerLevel = Array.Empty<int>();

    private UpgradeField? _observedField;
    private bool _reportedMissingPlayer;

    /// <summary>Applies the rise from <paramref name="level"/> (the level before it).</summary>
    public void UpgradeCargo(int level)
    {
        var player = PlayerStack.player;
        if (player == null)
        {
            ReportMissingPlayer();
            return;
        }
        TweenEffects.Bounce(player.Transform);
        var table = _cargoIncreasePerLevel;
        var stack = player.stack;
        if (table is not null && (uint)level < (uint)table.Length && stack != null)
            stack.TotalCapacity += table[level];
    }

    protected override void OnFirstRun()
    {
        var field = _upgradeField;
        if (field == null)
        {
            Log.Error($"CargoUpgrade on '{Name}' has no upgrade field; the player's capacity never grows.");
            return;
        }
        _observedField = field;
        field.LevelIncreased += UpgradeCargo;
        for (int level = 0; level < field.Level; level++)
            UpgradeCargo(level);
    }

    protected override void OnDestroyed()
    {
        // A field that outlives this component must not grow the capacity on its behalf any more.
        if (_observedField != null)
            _observedField.LevelIncreased -= UpgradeCargo;
        _observedField = null;
    }

    private void ReportMissingPlayer()
    {
        if (_reportedMissingPlayer)
            return;
        _reportedMissingPlayer = true;
        Log.Error($"CargoUpgrade on '{Name}' found no player; its levels change nothing.");
    }
}
