/*
 * Runs AdvertWatcher against two mock advert canvases on a headless engine, in simulated time. The
 * constructor builds the canvases, has the watcher take the scene, then sets the two static
 * SdkBridge listeners that write each closing answer into _heard. A test opens an advert with a
 * client event and calls Attend before each frame; true means an advert is holding up play.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Tests.ScriptedPlayer;

/// <summary>The scripted player's patience with adverts: it looks, watches videos longer, and closes each with its own button.</summary>
public sealed class AdvertWatcherTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AdvertWatcher _watcher;
    private readonly List<string> _heard = new();

    public AdvertWatcherTests()
    {
        GameProcess.ResetProcessWideState();
        _host = new HeadlessHost();
        GameProcess.RunOn(_host.Engine);
        Canvas<UiCanvas_Inters>("Inters");
        Canvas<UiCanvas_RewardVideo>("RewardVideo");
        _watcher = new AdvertWatcher(_host.Engine, new ProgressLog());
        _watcher.Take();
        SdkBridge.intersClosedListener = code => _heard.Add("inters " + code);
        SdkBridge.rewardVideoListener = code => _heard.Add("video " + code);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameProcess.ResetProcessWideState();
    }

    [Fact]
    public void With_nothing_on_the_screen_play_goes_on()
    {
        Assert.False(_watcher.Attend());
    }

    [Theory]
    [InlineData(ClientEventType.OpenInters, AdvertWatcher.LookSeconds, "inters 106", "Inters")]
    [InlineData(ClientEventType.OpenRewardVideo, AdvertWatcher.VideoSeconds, "video 1", "RewardVideo")]
    public void An_advert_is_watched_for_its_time_then_closed_with_its_button(ClientEventType opening, float seconds, string answer, string advert)
    {
        GlobalObject<EventManager>.Instance.DispatchClientEvent(opening);
        var start = _host.Engine.Time.UnscaledTime;
        // Stops 0.05 s short of the limit, where the advert must still be open; the 0.1 s step
        // after the loop then carries the clock at least 0.05 s past it.
        while (_host.Engine.Time.UnscaledTime - start < seconds - 0.05f)
        {
            Assert.True(_watcher.Attend());
            _host.StepFrames(1);
        }
        Assert.Empty(_heard);

        _host.StepSeconds(0.1f);
        Assert.True(_watcher.Attend());

        Assert.Equal(new[] { answer }, _heard);
        Assert.True(_host.Log.Contains($"Autoplay: closed the advert {advert}."));
        // The call that presses the button still returned true; the one after it finds the screen
        // clear.
        Assert.False(_watcher.Attend());
    }

    private void Canvas<T>(string name) where T : MockAdvertCanvas, new()
    {
        var engine = _host.Engine;
        var root = engine.Objects.Create(name);
        // Kept inactive while its children are made, so that T first goes active with
        // Panel/AD/Close already beneath it.
        root.Deactivate();
        var panel = engine.Objects.CreateChild(root, "Panel");
        var ad = engine.Objects.CreateChild(panel, "AD");
        engine.Objects.CreateChild(ad, "Close").Add<Button>();
        root.Add<T>();
        root.Activate();
    }
}
