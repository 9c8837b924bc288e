using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Makes an AI ship faster and roomier as its upgrade field rises: the rise from level L adds
/// <see cref="_speedIncreasePerLevel"/>[L] to the agent's speed and <see cref="_capacityIncreasePerLevel"/>[L]
/// to the ship's stack, and bounces the ship. Neither value is saved, so when it first runs it
/// replays the levels its field already has onto the configured values.
/// </summary>
public sealed class AIShipUpgrade : UpgradeEffect
{
    /// <summary>Navigation speed (units per second) added by the rise from each level.</summary>
    [Config, ConfigRange(-1000, 1000)] internal float[] _speedIncreasePerLevel = Array.Empty<float>();

    /// <summary>Items added to the ship's stack capacity by the rise from each level.</summary>
    [Config, ConfigRange(-10_000, 10_000)] internal int[] _capacityIncreasePerLevel = Array.Empty<int>();

    /// <summary>The ship's navigation agent; its object is the one bounced.</summary>
    [Config] internal NavigationAgent? _agent;

    /// <summary>The ship's stack.</summary>
    [Config] internal ItemStack? _stack;

    /// <summary>Applies the rise from <paramref name="level"/> (the level before it).</summary>
    public void UpgradeSpawner(int level)
    {
        var agent = _agent;
        if (agent != null)
        {
            TweenEffects.Bounce(agent.Transform);
            var speeds = _speedIncreasePerLevel;
            if (speeds is not null && (uint)level < (uint)speeds.Length)
                agent.Speed += speeds[level];
        }
        var capacities = _capacityIncreasePerLevel;
        if (_stack != null && capacities is not null && (uint)level < (uint)capacities.Length)
            _stack.TotalCapacity += capacities[level];
    }

    protected override void ApplyLevel(int level) => UpgradeSpawner(level);

    protected override void OnFirstRun()
    {
        if (!HasField("the ship never improves."))
            return;
        if (_agent == null)
            Log.Error($"AIShipUpgrade on '{Name}' has no navigation agent; the ship's speed never grows.");
        if (_stack == null)
            Log.Error($"AIShipUpgrade on '{Name}' has no item stack; the ship's capacity never grows.");
        FollowField();
    }
}
