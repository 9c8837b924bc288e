/*
 * Covers the life of global services: created and registered by the first read of Instance, shared
 * by later reads, and dropped together by GlobalObjectManager.Release. CountingService counts its
 * Init and Release calls to show that each ran once.
 */
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

public sealed class GlobalObjectTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bus_is_made_on_first_use_retained_once_and_the_same_on_every_read()
    {
        Assert.Empty(GlobalObjectManager.GlobalObjects);

        var first = GlobalObject<EventManager>.Instance;

        Assert.Same(first, GlobalObject<EventManager>.Instance);
        Assert.Same(first, EventManager.Instance);
        Assert.Same(first, Assert.Single(GlobalObjectManager.GlobalObjects));
    }

    [Fact]
    public void Release_lets_every_retained_service_and_object_go_so_the_next_read_makes_a_fresh_one()
    {
        var service = CountingService.Instance;
        var bus = EventManager.Instance;
        var kept = _host.Engine.Objects.Create("Kept");
        GlobalObjectManager.Retain(kept);
        Assert.Same(_host.Engine.Scenes.KeptScene, kept.Scene);
        // Taken as a baseline, because the engine may already have released unused assets before
        // this point.
        int releasesBefore = _host.Engine.UnusedAssetReleases;

        GlobalObjectManager.Release();
        // The checks run a frame later, so they do not demand that the kept object is gone the
        // moment Release returns.
        _host.StepFrames(1);

        Assert.Equal(1, service.InitCount);
        Assert.Equal(1, service.ReleaseCount);
        Assert.True(kept == null);
        Assert.Empty(GlobalObjectManager.GlobalObjects);
        Assert.Empty(GlobalObjectManager.RetainedSceneObjects);
        Assert.Equal(releasesBefore + 1, _host.Engine.UnusedAssetReleases);
        // These reads must come after the checks for empty lists, since reading Instance registers
        // a new service.
        Assert.NotSame(bus, EventManager.Instance);
        Assert.NotSame(service, CountingService.Instance);
    }

    private sealed class CountingService : GlobalObject<CountingService>
    {
        public int InitCount { get; private set; }

        public int ReleaseCount { get; private set; }

        public override void Release()
        {
            ReleaseCount++;
            base.Release();
        }

        protected override void Init() => InitCount++;
    }
}
