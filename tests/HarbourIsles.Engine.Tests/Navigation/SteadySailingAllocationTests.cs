/*
 * Checks that navigation creates no garbage once under way, by comparing the thread's allocation
 * counter before and after 600 frames. Six ships cross a sea with staggered islands while a walker
 * pushes against the shore of a small island, so path following and sliding both run inside the
 * measured window.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Engine.Tests.Navigation;

public sealed class SteadySailingAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Steady_sailing_and_walking_allocate_nothing_per_frame()
    {
        var engine = _host.Engine;
        NavigationScene.AddRectangle(engine, NavigationAreaKind.Water, 0f, 0f, 200f, 60f);
        // Places islands at x = -60, -30, 0, 30 and 60, alternately at z = 4 and -4, so the ships
        // have to weave.
        for (int i = 0; i < 5; i++)
            NavigationScene.AddCircle(engine, NavigationAreaKind.Water, -60f + (i * 30f), (i & 1) == 0 ? 4f : -4f, 6f, carve: true);
        NavigationScene.AddCircle(engine, NavigationAreaKind.Walkable, 0f, 50f, 5f);

        for (int i = 0; i < 6; i++)
        {
            var ship = NavigationScene.AddAgent(engine, NavigationAgentKind.Ship, -95f, -20f + (i * 8f));
            ship.Speed = 6f;
            var setter = ship.SceneObject.Add<DestinationSetter>();
            // Start and target z are mirrored: the first ship goes from -20 to 20, the last from
            // 20 to -20.
            setter.Target = new Vector3(95f, 0f, 20f - (i * 8f));
            setter.Wobble = 0.1f;
        }
        var walker = NavigationScene.AddAgent(engine, NavigationAgentKind.Walker, 0f, 50f);
        walker.SceneObject.Add<OffsetMover>().Offset = new Vector3(0.05f, 0f, 0.02f);

        // Lets planning and other first-use allocations happen before the counter is read.
        _host.StepFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One plan for each ship over the whole run, although the targets wobble.
        Assert.Equal(6, engine.Navigation.PlanCount);
        Assert.True(walker.Transform.Position.X > 4.5f, "the walker moved and slid along its shore");
    }
}
