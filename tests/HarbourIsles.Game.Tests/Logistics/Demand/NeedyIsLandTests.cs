/*
 * Tests how islands open on the NextBuilding event and how their demand points reach the AI
 * registry. Announce sends the event directly, so no quota has to be met first. An opened island
 * shows its content at once, and its point starts and registers in the next frame.
 */
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Logistics.Demand;

public sealed class NeedyIsLandTests : IDisposable
{
    private readonly DemandScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static void Announce(params ClientEventArg[] args) =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(args));

    [Fact]
    public void Announcing_island_2_opens_it_once_and_its_point_starts_and_registers_a_frame_later()
    {
        _scene.Open();
        var firstContent = _scene.FirstIsland.ObjUnLock!;
        var secondContent = _scene.SecondIsland.ObjUnLock!;
        Assert.True(firstContent.IsActivated);
        Assert.False(secondContent.IsActivated);
        Assert.Equal([_scene.Point], _scene.Registry.demand);
        Assert.Empty(_scene.SecondPoint.demand);
        var registered = new List<ItemDemandComponent>();
        // Subscribed after Open, so the first point's registration is not in the list.
        _scene.Registry.OnDemandRegister += registered.Add;

        Announce(2);
        Assert.True(_scene.SecondIsland.IsUnlock);
        Assert.True(secondContent.IsActivated);
        _scene.Host.StepFrames(1);

        Assert.Equal([_scene.SecondPoint], registered);
        Assert.Equal([_scene.Point, _scene.SecondPoint], _scene.Registry.demand);
        Assert.Equal(2, _scene.SecondPoint.BuildngId);
        Assert.Equal("0/5", _scene.SecondPoint.TxtTask!.Text);
        Assert.True(_scene.SecondPoint.HasDemand);

        // Repeats, other ids and malformed arguments change nothing; island 1 is never hidden.
        secondContent.Deactivate();
        // The content was hidden by hand, so a repeat that opened the island again would show it.
        // The float 2f has the right number but the wrong type.
        Announce(2);
        Announce(1);
        Announce(3);
        Announce();
        Announce(2f);
        Assert.False(secondContent.IsActivated);
        Assert.True(firstContent.IsActivated);
        Assert.True(_scene.FirstIsland.IsUnlock);
    }

    [Fact]
    public void The_registry_of_a_scene_that_is_gone_counts_as_none_and_its_islands_hear_nothing_more()
    {
        _scene.Open();
        var registry = AIManager.Instance;
        Assert.Same(_scene.Registry, registry);

        _scene.Engine.LoadSceneNow(2);
        Announce(2);

        // The static property still returns the same reference, but comparing it with null gives
        // true once its scene is gone. Code must therefore test the registry with ==, since a
        // plain reference check would take it for present.
        Assert.Same(registry, AIManager.Instance);
        Assert.True(AIManager.Instance == null);
        Assert.False(_scene.SecondIsland.IsUnlock);
    }
}
