using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Tests.Content;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>
/// The reward panels from their template in a small level of a chosen name, over the Android backend
/// and a recording phone (or the advert-free one), with a reward ship, a reward coin and a chest to open them for.
/// </summary>
public sealed class RewardPanelTests : IDisposable
{
    /// <summary>
    /// These fields stay null until the test calls Open. The ship, coin and chest are assigned
    /// later still, when the registered scene builder runs.
    /// </summary>
    private SdkScene _scene = null!;
    private EventRecorder _heard = null!;
    private RewardShip _ship = null!;
    private RewardCoin _coin = null!;
    private SceneObject _chest = null!;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Pickup panels offer the free button in levels 1 and 2 and the advert button in level 3. The
    /// coin panel has no advert button, so its rows keep the advert column false and the check is
    /// skipped for it.
    /// </summary>
    [Theory]
    [InlineData(1, "coin", true, false)]
    [InlineData(3, "coin", false, false)]
    [InlineData(1, "boat", true, false)]
    [InlineData(2, "chest", true, false)]
    [InlineData(1, "double", true, false)]
    [InlineData(3, "boat", false, true)]
    [InlineData(3, "chest", false, true)]
    [InlineData(3, "double", false, true)]
    public void Opening_shows_the_buttons_of_the_level_and_asks_for_a_big_native_and_an_interstitial(int level, string kind, bool free, bool advert)
    {
        Open(level);
        var panel = Show(kind);

        Assert.True(panel.SceneObject.IsActiveInTree);
        Assert.True(panel.BtnClose!.SceneObject.IsActiveInTree);
        Assert.Equal(free, panel.BtnRewardFree!.SceneObject.IsActiveInTree);
        if (panel is RewardPickupPanel pickup)
            Assert.Equal(advert, pickup.BtnRewardAD!.SceneObject.IsActiveInTree);
        Assert.Equal(1, Sent(AndroidMessageCode.ShowBigNative));
        // The coin panel asks through the shell's pacing, the pickup panels straight.
        Assert.Equal(kind == "coin" ? 0 : 1, Sent(AndroidMessageCode.ShowInters));
        Assert.Equal(kind == "coin" ? 1 : 0, Heard(ClientEventType.ShowInters2));
        // Opening a panel may ask for other adverts, but the rewarded video has to wait for a
        // click.
        Assert.Equal(0, Sent(AndroidMessageCode.ShowReward));
    }

    [Fact]
    public void The_free_ship_of_Level1_raises_MaxUpgrade_marks_the_ship_and_removes_it_with_one_banner_and_no_advert()
    {
        Open(1);
        var panel = Show("boat");

        // The free button of a pickup panel grants at once, with no reward code received. The
        // frame stepped next lets the ship's removal show in IsDestroyed.
        Assert.True(panel.BtnRewardFree!.Click());
        _scene.Host.StepFrames(1);

        Assert.Equal(1, Heard(ClientEventType.MaxUpgrade));
        Assert.True(_ship._activated);
        Assert.True(_ship.SceneObject.IsDestroyed);
        Assert.Equal(1, Sent(AndroidMessageCode.ShowBanner));
        Assert.Equal(0, Sent(AndroidMessageCode.ShowReward));
        Assert.False(panel.SceneObject.IsActivated);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("boat")]
    [InlineData("chest")]
    [InlineData("double")]
    public void One_click_on_close_asks_for_the_banner_once_grants_nothing_and_uses_up_only_the_ship_and_the_coin(string kind)
    {
        // Level 3 is used so that the pickup panels could pay only through an advert, which is not
        // clicked here.
        Open(3);
        var panel = Show(kind);

        Assert.True(panel.BtnClose!.Click());
        _scene.Host.StepFrames(1);

        Assert.False(panel.SceneObject.IsActivated);
        Assert.Equal(1, Sent(AndroidMessageCode.ShowBanner));
        // Closing destroys the pickup that belongs to the open panel: "boat" the ship, "double"
        // the coin. The chest survives, so its panel can be opened again.
        Assert.Equal(kind == "boat", _ship.SceneObject.IsDestroyed);
        Assert.Equal(kind == "double", _coin.SceneObject.IsDestroyed);
        Assert.False(_chest.IsDestroyed);
        Assert.False(_ship._activated || _coin._activated);
        // No grant has happened: neither event was raised, and the reward rate still stands at 1.
        Assert.Equal(0, Heard(ClientEventType.MaxUpgrade) + Heard(ClientEventType.GiveOutReward));
        Assert.Equal(1, StageTool.RewardRate);
    }

    [Theory]
    [InlineData(1, "coin")]
    [InlineData(3, "boat")]
    [InlineData(3, "chest")]
    [InlineData(3, "double")]
    public void A_watched_video_grants_once_and_closes_and_a_repeated_reward_code_pays_nothing_more(int level, string kind)
    {
        Open(level);
        var panel = Show(kind);
        // The coin panel starts its video from BtnRewardFree, despite that name; the pickup panels
        // use BtnRewardAD.
        var advert = panel is RewardPickupPanel pickup ? pickup.BtnRewardAD! : panel.BtnRewardFree!;

        Assert.True(advert.Click());
        Assert.Equal(1, Sent(AndroidMessageCode.ShowReward));
        // The click merely requests the video. The panel must stay open, since the grant depends
        // on it still waiting when the code arrives.
        Assert.True(panel.SceneObject.IsActiveInTree);
        _scene.Receive("""{"type":7,"msg":"1"}""");
        // The same code again finds nothing waiting. Were it paid twice, the counts and the gold
        // below would double.
        _scene.Receive("""{"type":7,"msg":"1"}""");
        // A full second rather than a frame, so that the coins flying in are counted in the gold.
        _scene.Host.StepSeconds(1f);

        Assert.False(panel.SceneObject.IsActivated);
        Assert.Equal(1, Sent(AndroidMessageCode.ShowBanner));
        switch (kind)
        {
            case "coin":
                // 100 from the panel and 5 for each of the two coins that fly in.
                Assert.Equal(110, GameManager.Instance!.Gold);
                break;
            case "boat":
                Assert.Equal(1, Heard(ClientEventType.MaxUpgrade));
                Assert.True(_ship._activated && _ship.SceneObject.IsDestroyed);
                break;
            case "chest":
                Assert.Equal(1, Heard(ClientEventType.GiveOutReward));
                // The last recorded event is the grant itself, and its first argument must be the
                // very chest that opened the panel.
                Assert.Same(_chest, _heard.Arguments[^1][0].AsSceneObject());
                break;
            case "double":
                // The rate goes from 1 to 2; a second grant would move it past the expected value.
                Assert.Equal(2, StageTool.RewardRate);
                Assert.True(_coin._activated && _coin.SceneObject.IsDestroyed);
                break;
        }
    }

    [Theory]
    [InlineData("not rewarded")]
    [InlineData("no network")]
    [InlineData("closed before the code")]
    [InlineData("opened again before the code")]
    public void A_video_without_its_reward_or_a_code_for_a_panel_no_longer_waiting_grants_nothing(string happening)
    {
        Open(3);
        var panel = (UiCanvas_ChestPanel)Show("chest");
        // The network has to be cut before the click, because the connection is checked when the
        // video is requested.
        if (happening == "no network")
            _scene.Engine.Native.Network = NetworkReach.None;

        panel.BtnRewardAD!.Click();
        if (happening == "no network")
        {
            Assert.True(_scene.Log.Contains("请连接网络！"));
        }
        else if (happening == "not rewarded")
        {
            // Also type 7, but with message "0" instead of "1": the video ended without earning
            // its reward.
            _scene.Receive("""{"type":7,"msg":"0"}""");
        }
        else
        {
            // Closing drops the wait for the code. Opening the panel again does not bring it back,
            // so a late "1" pays nothing in either case.
            panel.BtnClose!.Click();
            if (happening == "opened again before the code")
                Show("chest");
            _scene.Receive("""{"type":7,"msg":"1"}""");
        }

        // The panel stays visible in the other three cases, so the player can try again or close
        // it.
        Assert.Equal(happening != "closed before the code", panel.SceneObject.IsActiveInTree);
        Assert.Equal(0, Heard(ClientEventType.GiveOutReward));
    }

    [Fact]
    public void The_chest_panel_shows_the_amount_keeps_the_chest_on_close_and_asks_for_its_adverts_on_every_opening()
    {
        Open(3);
        var panel = (UiCanvas_ChestPanel)Show("chest", 150);
        Assert.Equal("X150", panel.Txt!.Text);

        // A second chest while the panel shows: only what it remembers changes.
        var other = _scene.Engine.Objects.Create("OtherChest");
        // Raised directly rather than through Show, which would pass _chest again. The amount and
        // the chest are replaced, but no second big native is requested.
        Raise(ClientEventType.OpenChestPanel, 50, other);
        Assert.Equal("X50", panel.Txt.Text);
        Assert.Same(other, panel.ObjChest);
        Assert.Equal(1, Sent(AndroidMessageCode.ShowBigNative));

        panel.BtnClose!.Click();
        _scene.Host.StepFrames(1);
        Assert.False(_chest.IsDestroyed);
        Show("chest", 150);

        Assert.Equal("X150", panel.Txt.Text);
        // One request for each real opening: the first, and the one after closing. The second
        // chest in between adds none.
        Assert.Equal(2, Sent(AndroidMessageCode.ShowBigNative));
        Assert.Equal(2, Sent(AndroidMessageCode.ShowInters));
    }

    [Fact]
    public void With_the_advert_free_backend_the_advert_button_grants_at_once()
    {
        Open(3, SdkBuild.NoAd);
        var panel = (UiCanvas_ChestPanel)Show("chest");

        // No reward code is sent in this test, so the grant must come straight from the click.
        panel.BtnRewardAD!.Click();

        Assert.Equal(1, Heard(ClientEventType.GiveOutReward));
        Assert.False(panel.SceneObject.IsActivated);
    }

    [Theory]
    [InlineData(ClientEventType.OpenChestPanel)]
    [InlineData(ClientEventType.OpenMaxUpgrade)]
    [InlineData(ClientEventType.OpenRewardDouble)]
    public void An_opening_event_without_the_arguments_it_carries_is_logged_and_opens_nothing(ClientEventType type)
    {
        Open(3);

        // A lone number fits none of the three events: two expect a scene object first, and the
        // chest event expects an amount followed by a chest. The panel must report this in the log
        // instead of throwing.
        Raise(type, 7);

        Assert.Contains(_scene.Log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("ignored " + type));
        Assert.Equal(0, Sent(AndroidMessageCode.ShowBigNative));
    }

    [Fact]
    public void In_Level1_from_its_file_the_add_coins_button_opens_the_coin_panel_and_the_stand_in_video_pays_100()
    {
        _scene = new SdkScene(SdkBuild.Desktop);
        var host = _scene.Host;
        GameContent.Register(_scene.Engine);
        _scene.Engine.LoadSceneNow(0);
        host.StepFrames(1);
        _scene.Engine.Find.First<StartGameButton>()!.Btn!.Click();
        // The add-coins button shows once the opening flight has ended.
        host.StepSeconds(5f);
        // The panel starts hidden, so the search has to include inactive objects.
        var panel = _scene.Engine.Find.First<UICanvas_RewardCoin>(includeInactive: true)!;
        Assert.False(panel.SceneObject.IsActivated);
        // Read after the opening flight, because gold may already have been collected; the check
        // below measures the gain from here.
        int gold = GameManager.Instance!.Gold;

        Assert.True(_scene.Engine.Find.First<CoinAdd>()!.Btn!.Click());
        Assert.True(panel.SceneObject.IsActiveInTree);
        // The shell answers the panel's interstitial; the stand-ins show over the panel.
        Assert.True(_scene.Engine.Find.First<UiCanvas_Inters>()!.SceneObject.IsActiveInTree);
        Assert.True(panel.BtnRewardFree!.Click());
        var video = _scene.Engine.Find.First<UiCanvas_RewardVideo>()!;
        Assert.True(video.BtnClose!.Click());
        host.StepSeconds(1f);

        Assert.False(panel.SceneObject.IsActivated);
        // 100 from the panel plus two flying coins of 5 each gives 110.
        Assert.Equal(gold + 110, GameManager.Instance.Gold);
        var roots = _scene.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.Name).ToList();
        Assert.True(roots.IndexOf("Canvas") < roots.IndexOf("RewardPanels") && roots.IndexOf("RewardPanels") < roots.IndexOf("AdvertStandIns"));
        Assert.DoesNotContain(_scene.Log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>Builds a scene at <paramref name="buildIndex"/> ("Level" + index) with a gold manager, the panels and three pickups.</summary>
    private void Open(int buildIndex, SdkBuild build = SdkBuild.Android)
    {
        _scene = new SdkScene(build);
        var engine = _scene.Engine;
        var library = new ContentLibrary(engine, GameContent.Root, typeof(GameManager).Assembly);
        var coinKind = new HarbourBuilder(_scene.Host).Kind("Coin", 2);
        // Registering runs nothing yet; LoadSceneNow calls the builder, which fills the pickup
        // fields and copies the panels from their template.
        engine.Scenes.RegisterBuilder(buildIndex, scene =>
        {
            var player = scene.CreateObject("Player");
            scene.CreateObject("GameManager").AddGoldManager(player, coinKind, [coinKind], debug: true);
            engine.Objects.CopyTemplate(library.GetTemplate("RewardPanels"));
            _ship = scene.CreateObject("RewardShip").Add<RewardShip>();
            _coin = scene.CreateObject("RewardCoin").Add<RewardCoin>();
            _chest = scene.CreateObject("Chest");
        });
        engine.LoadSceneNow(buildIndex);
        _scene.Host.StepFrames(1);
        // Created after the load and its first frame, so events raised while the level starts are
        // not counted.
        _heard = new EventRecorder(ClientEventType.MaxUpgrade, ClientEventType.GiveOutReward, ClientEventType.ShowInters2);
    }

    /// <summary>Raises the opening event of a panel as its pickup (or the add-coins button) does, and returns the panel.</summary>
    private RewardPanel Show(string kind, int chestAmount = 100)
    {
        switch (kind)
        {
            case "coin":
                Raise(ClientEventType.OpenRewardCoinPanel);
                return Panel<UICanvas_RewardCoin>();
            case "boat":
                Raise(ClientEventType.OpenMaxUpgrade, _ship.SceneObject);
                return Panel<UiCanvas_BoatRewardPanel>();
            case "chest":
                Raise(ClientEventType.OpenChestPanel, chestAmount, _chest);
                return Panel<UiCanvas_ChestPanel>();
            // Covers "double", but a misspelt kind would land here too and open the double-reward
            // panel.
            default:
                Raise(ClientEventType.OpenRewardDouble, _coin.SceneObject);
                return Panel<UiCanvas_DoubleRewardPanel>();
        }
    }

    /// <summary>
    /// Includes inactive objects, so a panel that stayed closed is still found and the test can
    /// assert on its state.
    /// </summary>
    private T Panel<T>() where T : RewardPanel => _scene.Engine.Find.First<T>(includeInactive: true)!;

    /// <summary>
    /// Goes through the bus with the arguments in the order given, as the panels read them by
    /// position.
    /// </summary>
    private static void Raise(ClientEventType type, params ClientEventArg[] args) =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(type, ClientEventArgs.Of(args));

    /// <summary>
    /// Counts from the creation of the scene, so a test that opens a panel twice sees the sum of
    /// both.
    /// </summary>
    private int Sent(int code) => _scene.Activity.Codes.Count(c => c == code);

    /// <summary>
    /// Sees just the three types Open registers; for another type it would return 0 even if that
    /// event was raised.
    /// </summary>
    private int Heard(ClientEventType type) => _heard.Heard.Count(t => t == type);
}
