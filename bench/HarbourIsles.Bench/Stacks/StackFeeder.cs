using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Bench.Stacks;

/// <summary>
/// Keeps a spawner's stack full every frame through <see cref="ItemSpawner.Spawn"/>, so a giver
/// that many takers drain never runs dry and transfers go on at the siphon's own pace.
/// </summary>
internal sealed class StackFeeder : Component, IFrameUpdate
{
    public ItemSpawner? Spawner;

    void IFrameUpdate.OnFrame()
    {
        var spawner = Spawner;
        if (spawner is null)
            return;
        var stack = spawner.stack;
        if (stack == null)
            return;
        while (!stack.IsFull)
            spawner.Spawn();
    }
}
