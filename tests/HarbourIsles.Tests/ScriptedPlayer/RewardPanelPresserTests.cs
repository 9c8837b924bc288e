/*
 * Plays a reward panel through to its end with AdvertWatcher and RewardPanelPresser working side
 * by side, as the scripted player would use them. BuildLevel makes the same coin, panel and video
 * canvas for each level, so only the level loaded decides which button is offered. Open loads a
 * level and opens the panel; each test then steps frames, passing the watcher's answer to the
 * presser, until the panel is gone. Results are read from StageTool.RewardRate, the coin, the
 * Rewarded event and the log.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Visual;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Tests.ScriptedPlayer;

/// <summary>
/// The scripted player at a reward panel, in a level of a chosen name with the stand-in rewarded
/// video: free where the level gives it, the advert button and its video elsewhere, and a video that
/// never comes asked for a few times before the panel is closed.
/// </summary>
public sealed class RewardPanelPresserTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ProgressLog _log = new();
    private readonly AdvertWatcher _adverts;
    private readonly RewardPanelPresser _presser;
    private readonly List<RewardPanel> _rewarded = new();
    private UiCanvas_DoubleRewardPanel _panel = null!;
    private RewardCoin _coin = null!;

    public RewardPanelPresserTests()
    {
        GameProcess.ResetProcessWideState();
        _host = new HeadlessHost(new HeadlessHostOptions { BuildList = ["Start", "Level1", "Level2", "Level3"] });
        GameProcess.RunOn(_host.Engine);
        // Scene indexes follow BuildList, where "Start" is 0, so index 1 is Level1 and index 3 is
        // Level3.
        for (int index = 1; index <= 3; index++)
            _host.Engine.Scenes.RegisterBuilder(index, BuildLevel);
        _adverts = new AdvertWatcher(_host.Engine, _log);
        _presser = new RewardPanelPresser(_host.Engine, _log);
        _presser.Rewarded += _rewarded.Add;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameProcess.ResetProcessWideState();
    }

    [Theory]
    [InlineData(2, "free", false)]
    [InlineData(3, "advert", true)]
    public void The_reward_is_taken_with_the_button_the_level_offers(int level, string button, bool video)
    {
        Open(level);
        bool sawVideo = false;

        Assert.True(_host.StepUntil(() =>
        {
            // The watcher goes first because the presser needs to know whether an advert is up in
            // this same frame.
            bool advert = _adverts.Attend();
            // The presser stands on the left of the || so that it is called on each frame, even
            // while an advert is showing.
            bool busy = _presser.Attend(advert) || advert;
            // Latched with |=, since the video has closed again by the time the loop ends. The
            // canvas is built in both levels, so this tells them apart only because the search
            // passes over it while it is not showing.
            sawVideo |= _host.Engine.Find.First<UiCanvas_RewardVideo>() is not null;
            return !busy && !_panel.SceneObject.IsActiveInTree;
        }, maxFrames: 60 * 20));

        Assert.Equal(video, sawVideo);
        Assert.Equal(2, StageTool.RewardRate);
        Assert.True(_coin._activated);
        Assert.Equal([_panel], _rewarded);
        Assert.True(_host.Log.Contains($"Autoplay: pressed the {button} reward button of DoublePanel."));
        Assert.True(_host.Log.Contains("Autoplay: took the reward of DoublePanel."));
    }

    [Fact]
    public void Without_a_network_the_advert_button_is_pressed_a_few_times_then_the_panel_is_closed_without_a_reward()
    {
        // Set before the level loads, so the panel's whole life is spent offline and no press can
        // bring a video.
        _host.Engine.Native.Network = NetworkReach.None;
        Open(3);

        Assert.True(_host.StepUntil(() =>
        {
            _presser.Attend(_adverts.Attend());
            return !_panel.SceneObject.IsActiveInTree;
        }, maxFrames: 60 * 30));

        Assert.Equal(1, StageTool.RewardRate);
        Assert.Empty(_rewarded);
        // Counts exact log lines, so the presser must use up its AdvertPresses tries, no more and
        // no fewer, before it closes the panel.
        Assert.Equal(RewardPanelPresser.AdvertPresses, _host.Log.Texts.Count(text => text == "Autoplay: pressed the advert reward button of DoublePanel."));
        Assert.True(_host.Log.Contains("Autoplay: closed DoublePanel (no video came)."));
    }

    /// <summary>Loads the level, lets its panel open for the reward coin and has the scripted player find both.</summary>
    private void Open(int level)
    {
        // Loading runs BuildLevel, which replaces _panel and _coin; the two Take calls must come
        // after it to find this level's objects.
        _host.Engine.LoadSceneNow(level);
        _host.StepFrames(1);
        _adverts.Take();
        _presser.Take();
        // The event carries the coin's object, which ties the panel to the coin that the reward
        // test later expects to be activated.
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenRewardDouble, ClientEventArgs.Of(_coin.SceneObject));
        Assert.True(_panel.SceneObject.IsActiveInTree);
    }

    private void BuildLevel(Scene scene)
    {
        var objects = _host.Engine.Objects;
        _coin = scene.CreateObject("RewardCoin").Add<RewardCoin>();

        var root = scene.CreateObject("DoublePanel");
        // The root stays inactive until its three buttons are assigned, so the panel does not go
        // active with null button fields.
        root.Deactivate();
        _panel = root.Add<UiCanvas_DoubleRewardPanel>();
        _panel.BtnClose = objects.CreateChild(root, "BtnClose").Add<Button>();
        _panel.BtnRewardFree = objects.CreateChild(root, "BtnRewardFree").Add<Button>();
        _panel.BtnRewardAD = objects.CreateChild(root, "BtnRewardAD").Add<Button>();
        root.Add<PanelOpacity>();
        root.Activate();

        var video = scene.CreateObject("RewardVideo");
        video.Deactivate();
        var ad = objects.CreateChild(objects.CreateChild(video, "Panel"), "AD");
        objects.CreateChild(ad, "Close").Add<Button>();
        video.Add<UiCanvas_RewardVideo>();
        video.Activate();
    }
}
