using System.Collections;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// Fills the <see cref="ItemStack"/> on its own object with items of one kind, one every
/// 1 / <see cref="spawnRate"/> seconds of game time while the stack has room. The first item comes
/// as soon as the spawner runs; a changed rate counts from the next interval on.
/// </summary>
public sealed class ItemSpawner : Component
{
    /// <summary>Items per second; the spawner upgrade raises it.</summary>
    [Config, ConfigRange(0, 1000)] public float spawnRate = 1f;

    /// <summary>The kind produced.</summary>
    [Config] public ItemType? item;

    /// <summary>The stack on the same object, found when the spawner first runs.</summary>
    public ItemStack? stack;

    private readonly WaitGameSeconds _interval = new(1f);
    private RoutineHandle _spawning;
    private bool _hasRun;
    private bool _reportedMissingKind;

    /// <summary>Adds one item to the stack now, placed in its slot at once.</summary>
    public void Spawn()
    {
        if (stack == null)
            return;
        if (item is null)
        {
            if (!_reportedMissingKind)
            {
                _reportedMissingKind = true;
                Log.Error($"ItemSpawner on '{Name}' has no item kind and spawns nothing.");
            }
            return;
        }
        stack.Add(item, item.Get(), false);
    }

    protected override void OnFirstRun()
    {
        _hasRun = true;
        stack = Get<ItemStack>();
        if (stack == null)
        {
            Log.Error($"ItemSpawner on '{Name}' has no ItemStack on its object and spawns nothing.");
            return;
        }
        _spawning = StartRoutine(SpawnLoop());
    }

    protected override void OnEnabled()
    {
        // Deactivating the object ended the routine; a spawner that comes back goes on spawning.
        if (_hasRun && stack != null && !Engine.Routines.IsRunning(_spawning))
            _spawning = StartRoutine(SpawnLoop());
    }

    private IEnumerator SpawnLoop()
    {
        while (true)
        {
            if (stack != null && !stack.IsFull)
                Spawn();
            // A rate of 0 (or a broken one) holds the spawner until the rate is usable again, instead of forever.
            while (!(spawnRate > 0f))
                yield return null;
            _interval.Seconds = 1f / spawnRate;
            yield return _interval;
        }
    }
}
