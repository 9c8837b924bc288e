/*
 * Checks that the first Helper stays the single instance across scene loads and that a later copy
 * removes itself. The instance is static and outlives a host, so it is forgotten before each host
 * is created and again after it is disposed; otherwise one test would see the helper of another.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class HelperTests : IDisposable
{
    private readonly GameTestHost _host;

    public HelperTests()
    {
        Helper.ForgetInstance();
        _host = new GameTestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Helper.ForgetInstance();
    }

    [Fact]
    public void The_first_helper_survives_scene_loads_and_a_later_copy_removes_only_itself()
    {
        var first = _host.Engine.Objects.Create("Helper").Add<Helper>();
        _host.Engine.LoadSceneNow(1);

        Assert.Same(first, Helper.Instance);
        Assert.True(EngineObject.Exists(first));

        var holder = _host.Engine.Objects.Create("Level Helper");
        var neighbour = holder.Add<HarbourIsles.Engine.UI.TextLabel>();
        var second = holder.Add<Helper>();
        _host.StepFrames(1);

        // The variable still refers to the removed component, so the check uses the engine's own
        // equality with null, not a reference test.
        Assert.True(second == null);
        Assert.True(EngineObject.Exists(holder));
        Assert.True(EngineObject.Exists(neighbour));
        Assert.Same(first, Helper.Instance);

        _host.Engine.LoadSceneNow(2);
        Assert.True(EngineObject.Exists(first));
        // The holder goes with its scene while the first helper stays, which shows that survival
        // belongs to the helper's object alone.
        Assert.False(EngineObject.Exists(holder));
    }

    [Fact]
    public void A_helper_left_over_from_another_engine_does_not_stop_the_first_one_of_this_engine()
    {
        var stale = _host.Engine.Objects.Create("Helper").Add<Helper>();
        // Both hosts are alive here, so the stale helper still exists in its own engine when the
        // fresh one is added.
        using var next = new GameTestHost();

        var fresh = next.Engine.Objects.Create("Helper").Add<Helper>();
        next.StepFrames(1);

        Assert.NotSame(stale, Helper.Instance);
        Assert.Same(fresh, Helper.Instance);
        Assert.True(EngineObject.Exists(fresh));
    }
}
