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
public sealed class CargoUpgrade : UpgradeEffect
{
    /// <summary>Items added to the player's stack capacity by the rise from each level; later levels add nothing.</summary>
    [Config, ConfigRange(-10_000, 10_000)] internal int[] _cargoIncreasePerLevel = Array.Empty<int>();

    /// <summary>The most items made room for ahead of time, whatever the table says.</summary>
    private const int MaximumRoom = 4096;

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

    protected override void ApplyLevel(int level) => UpgradeCargo(level);

    protected override void OnFirstRun()
    {
        if (!HasField("the player's capacity never grows."))
            return;
        MakeRoomForEveryLevel();
        FollowField();
    }

    // The stack gets room for its largest cargo now, so a rise during play allocates nothing.
    private void MakeRoomForEveryLevel()
    {
        var player = PlayerStack.player;
        var table = _cargoIncreasePerLevel;
        if (player == null || table is null)
            return;
        var stack = player.stack;
        if (stack == null)
            return;
        long largest = stack.TotalCapacity;
        for (int i = 0; i < table.Length; i++)
            largest += Math.Max(table[i], 0);
        stack.MakeRoomFor((int)Math.Min(largest, MaximumRoom));
    }

    private void ReportMissingPlayer()
    {
        if (_reportedMissingPlayer)
            return;
        _reportedMissingPlayer = true;
        Log.Error($"CargoUpgrade on '{Name}' found no player; its levels change nothing.");
    }
}
