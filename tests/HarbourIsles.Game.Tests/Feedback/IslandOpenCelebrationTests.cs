/*
 * Checks what players see and hear when a building id is announced as open. The constructor builds
 * the islands, the exit and the celebration in a running scene, and each test then dispatches
 * announcements through the global event manager, the same route for islands and exit. The
 * celebration answers within the dispatch, so sound, burst and banner text are checked without
 * stepping a frame; only the banner's disappearance needs time to pass.
 */
using System.Numerics;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Feedback;

/// <summary>
/// Islands 1 to 3 (3 still locked), an exit waiting for building 4, a sound manager with the
/// fanfare, and the celebration with its banner and burst.
/// </summary>
public sealed class IslandOpenCelebrationTests : IDisposable
{
    private const float BannerSeconds = 2f;

    private readonly GameTestHost _host = new();
    private readonly IslandOpenCelebration _celebration;
    private readonly ScreenBanner _banner;
    private readonly ParticleEmitter _burst;
    private readonly SceneObject _exitGate;

    public IslandOpenCelebrationTests()
    {
        var engine = _host.Engine;
        var build = new HarbourBuilder(_host);
        // The fanfare is registered as a silent clip under the name the celebration plays, so the
        // tests can find it in the engine's list of played sounds.
        engine.Objects.Create("Sounds").AddSoundManager([ManagerSetup.SilentClip(IslandOpenCelebration.FANFARE_SOUND)]);
        for (int id = 1; id <= 3; id++)
        {
            var island = engine.Objects.Create("Island" + id);
            // Each island has its own x (20, 40, 60), so the burst's position tells which island
            // was celebrated.
            island.Transform.Position = new Vector3(20f * id, 0f, 5f);
            build.NeedyIsland(island, id, out _);
        }
        var exit = engine.Objects.Create("Exit");
        _exitGate = engine.Objects.CreateChild(exit, "Gate");
        _exitGate.Transform.Position = new Vector3(-10f, 0f, 30f);
        exit.AddConfigured<LevelEnd>(end =>
        {
            // Id 4 follows the last island id, so announcing it concerns the exit and not an
            // island.
            end.BuildingId = 4;
            end.ObjTarget = _exitGate;
        });

        var feedback = engine.Objects.Create("Feedback");
        var bannerObject = engine.Objects.CreateChild(feedback, "Banner");
        bannerObject.Add<UiRect>().Size = new Vector2(400f, 80f);
        bannerObject.Add<PanelOpacity>();
        var label = engine.Objects.CreateChild(bannerObject, "Text").Add<TextLabel>();
        label.FontSize = 40f;
        _banner = bannerObject.AddConfigured<ScreenBanner>(banner =>
        {
            banner._label = label;
            banner._duration = BannerSeconds;
        });
        _burst = engine.Objects.CreateChild(feedback, "Burst").AddConfigured<ParticleEmitter>(static burst =>
        {
            // The burst must not start by itself, or seeing it play would prove nothing about the
            // announcement.
            burst.PlaysWhenActivated = false;
            burst.Looping = false;
            burst.Duration = 0.5f;
        });
        _celebration = feedback.AddConfigured<IslandOpenCelebration>(celebration =>
        {
            celebration._banner = _banner;
            celebration._burst = _burst;
            celebration._burstHeight = 2f;
        });
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private static void Announce(int id) =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(id));

    [Fact]
    public void An_island_opening_bursts_over_it_plays_the_fanfare_and_names_it_on_a_banner_for_a_while()
    {
        Assert.False(_banner.SceneObject.IsActivated);
        Assert.False(_burst.IsPlaying);

        Announce(2);

        Assert.Equal(new[] { IslandOpenCelebration.FANFARE_SOUND }, _host.Engine.PlayedSounds());
        Assert.True(_burst.IsPlaying);
        // Island 2 stands at (40, 0, 5), and the burst height of 2 is added to its y.
        Assert.Equal(new Vector3(40f, 2f, 5f), _burst.Transform.Position);
        Assert.True(_banner.IsShowing);
        Assert.Equal("Island 2 open!", _banner.Text);

        _host.StepSeconds(BannerSeconds / 2f);
        Assert.Equal(1f, _banner.Opacity);
        // Together with the first half this makes 2.05 s, just past the banner's duration, so the
        // banner must be gone.
        _host.StepSeconds(BannerSeconds / 2f + 0.05f);
        Assert.False(_banner.IsShowing);
        Assert.False(_banner.SceneObject.IsActivated);
        // The panel must end at the size it was configured with, so that the next showing starts
        // from the same size.
        Assert.Equal(new Vector2(400f, 80f), _banner.Get<UiRect>()!.Size);
    }

    [Fact]
    public void Each_id_is_celebrated_once_and_the_last_announcement_opens_the_way_out()
    {
        // Every completed demand after the quota announces the same id again.
        Announce(2);
        Announce(2);
        Announce(1);
        Announce(9);
        Announce(3);
        Announce(4);
        Announce(4);

        // Seven announcements leave three entries: the repeats of 2 and 4 add nothing, and neither
        // do 1 and 9. The fanfare count below must agree.
        Assert.Equal(new[] { 2, 3, 4 }, _celebration.Celebrated);
        Assert.Equal(3, _host.Engine.PlayedSounds().Count);
        Assert.Equal(IslandOpenCelebration.WAY_OUT_TEXT, _banner.Text);
        // The exit's burst is placed over its gate object, which stands apart from the exit's own
        // position.
        Assert.Equal(_exitGate.Transform.Position + new Vector3(0f, 2f, 0f), _burst.Transform.Position);
    }
}
