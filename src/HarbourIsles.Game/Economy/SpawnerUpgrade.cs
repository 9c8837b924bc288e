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
public sealed class SpawnerUpgrade : UpgradeEffect
{
    /// <summary>Spawns per second added by the rise from each level.</summary>
    [Config, ConfigRange(-1000, 1000)] internal float[] _spawnRateIncreasePerLevel = Array.Empty<float>();

    /// <summary>Items added to the spawner's stack capacity by the rise from each level.</summary>
    [Config, ConfigRange(-10_000, 10_000)] internal int[] _stackIncreasePerLevel = Array.Empty<int>();

    [Config] internal ItemSpawner? _spawner;

    /// <summary>The spawner's stack.</summary>
    [Config] internal ItemStack? _stack;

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

    protected override void ApplyLevel(int level) => UpgradeSpawner(level);

    protected override void OnFirstRun()
    {
        if (!HasField("the spawner never improves."))
            return;
        if (_spawner == null)
            Log.Error($"SpawnerUpgrade on '{Name}' has no spawner; the spawn rate never grows.");
        if (_stack == null)
            Log.Error($"SpawnerUpgrade on '{Name}' has no item stack; the spawner's capacity never grows.");
        FollowField();
    }
}
