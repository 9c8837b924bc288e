using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Makes a spawner faster and its stack larger as its upgrade field rises: the rise from level L
/// adds <see cref="_spawnRateIncreasePerLevel"/>[L] to the spawn rate (used from the spawner's next
/// interval on) and <see cref="_stackIncreasePerLevel"/>[L] to the stack, and bounces the field's
/// building. When it first runs it replays the levels its field already has.
/// </summary>
public sealed class SpawnerUpgrade : Component
{
    /// <summary>The field whose levels this component turns into rate and capacity.</summary>
    [Config] internal UpgradeField? _upgradeField;

    /// <summary>Spawns per second added by the rise from each level.</summary>
    [Config] internal float[] _spawnRateIncreasePerLevel = Array.Empty<float>();

    /// <summary>Items added to the spawner's stack capacity by the rise from each level.</summary>
    [Config] internal int[] _stackIncreasePerLevel = Array.Empty<int>();

    [Config] internal ItemSpawner? _spawner;

    /// <summary>The spawner's stack.</summary>
    [Config] internal ItemStack? _stack;

    private UpgradeField? _observedField;

    /// <summary>Applies the rise from <paramref name="level"/> (the level before it).</summary>
    public void UpgradeSpawner(int level)
    {
        var field = _upgradeField;
        if (field != null && field.building != null)
            TweenEffects.Bounce(field.building);
        var rates = _spawnRateIncreasePerLevel;
        if (_spawner != null && rates is not null && (uint)level < (uint)rates.Length)
            _spawner.spawnRate += rates[level];
        var capacities = _stackIncreasePerLevel;
        if (_stack != null && capacities is not null && (uint)level < (uint)capacities.Length)
            _stack.TotalCapacity += capacities[level];
    }

    protected override void OnFirstRun()
    {
        var field = _upgradeField;
        if (field == null)
        {
            Log.Error($"SpawnerUpgrade on '{Name}' has no upgrade field; the spawner never improves.");
            return;
        }
        if (_spawner == null)
            Log.Error($"SpawnerUpgrade on '{Name}' has no spawner; the spawn rate never grows.");
        if (_stack == null)
            Log.Error($"SpawnerUpgrade on '{Name}' has no item stack; the spawner's capacity never grows.");
        _observedField = field;
        field.LevelIncreased += UpgradeSpawner;
        for (int level = 0; level < field.Level; level++)
            UpgradeSpawner(level);
    }

    protected override void OnDestroyed()
    {
        if (_observedField != null)
            _observedField.LevelIncreased -= UpgradeSpawner;
        _observedField = null;
    }
}
