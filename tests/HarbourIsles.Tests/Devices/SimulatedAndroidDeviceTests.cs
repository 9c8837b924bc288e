/*
 * Drives the SDK facade against the simulated Android phone and checks both the callbacks the game
 * hears and the messages on the wire. Calls go out at once as numbered codes, while the phone's
 * answers are JSON messages that reach the game on a later frame. Tests therefore step at least
 * one frame between an action that needs an answer and its assertion. Each test gets a fresh
 * scene, and two of them replace it to start the phone with other settings.
 */
using HarbourIsles.Devices;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Tests.Devices;

/// <summary>The game's Android backend against our simulated phone, end to end through the message protocol.</summary>
public sealed class SimulatedAndroidDeviceTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the tests that need an unattended phone or a failing login swap in
    /// their own scene.
    /// </summary>
    private PhoneScene _scene = new(SdkBuild.Android);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_phone_says_it_is_ready_at_start_and_every_message_both_ways_is_logged()
    {
        // Sent while the scene was being built, which already steps one frame, so nothing needs
        // stepping here.
        Assert.True(_scene.Log.Contains("Android device -> game: {\"type\":0,\"msg\":\"\"}"));
        Assert.True(_scene.Log.Contains("Stage InitSDKSuccessful ================================= TIDEKIT =============================== 调用成功"));

        _scene.Sdk.Login();
        _scene.Host.StepFrames(1);

        Assert.True(_scene.Log.Contains("Android device <- game: code 1 \"\""));
        Assert.True(_scene.Log.Contains("Android device -> game: {\"type\":2,\"msg\":\"\"}"));
    }

    [Fact]
    public void A_rewarded_video_goes_out_as_code_5_and_its_reward_comes_back_on_a_later_frame_after_the_video()
    {
        bool rewarded = false;
        _scene.Sdk.ShowReward(() => rewarded = true, null);

        Assert.True(_scene.Screen.Video.IsShowing);
        Assert.Equal("code 5 \"\"", _scene.Android!.LastIn);
        Assert.False(rewarded);

        // Stops half a second short of the video's end to prove the reward is not given early.
        _scene.Wait(_scene.Android.Settings.VideoSeconds - 0.5f);
        Assert.False(rewarded);
        // Stops on the frame in which the phone sends its type 7 answer. The reward is still
        // pending then and arrives with the next single step, which shows that answers are queued
        // rather than delivered inside the send.
        Assert.True(_scene.Host.StepUntil(() => _scene.Android.LastOut == "{\"type\":7,\"msg\":\"1\"}", 60));
        Assert.False(rewarded);
        _scene.Host.StepFrames(1);

        Assert.True(rewarded);
        Assert.False(_scene.Screen.Video.IsShowing);
    }

    [Fact]
    public void A_skipped_video_reports_no_reward()
    {
        var heard = new List<string>();
        _scene.Sdk.ShowReward(() => heard.Add("rewarded"), () => heard.Add("not rewarded"));
        _scene.Screen.SkipButton.Click();
        _scene.Host.StepFrames(1);

        // Comparing the whole list also proves that the reward callback did not run and that the
        // refusal came just once.
        Assert.Equal(new[] { "not rewarded" }, heard);
    }

    [Fact]
    public void Closing_the_interstitial_reports_106_and_it_then_cools_down_without_blocking_the_video()
    {
        bool closed = false;
        _scene.Sdk.ShowInters(() => closed = true, null);
        Assert.True(_scene.Screen.Interstitial.IsShowing);

        _scene.Screen.Interstitial.CloseButton!.Click();
        _scene.Host.StepFrames(1);

        Assert.True(closed);
        // Only the closed format cools down; the video's flag stays true, so stock is tracked per
        // format.
        Assert.False(_scene.Sdk.IsInterFlag());
        Assert.True(_scene.Sdk.IsVideoFlag());
        _scene.Wait((float)AdvertStock.CoolDownSeconds[AdvertFormat.Interstitial]);
        Assert.True(_scene.Sdk.IsInterFlag());
    }

    [Fact]
    public void Satisfied_demands_get_the_phones_interstitial_at_most_every_40_seconds()
    {
        _scene.Engine.Objects.Create("App").AddConfigured<App>(app =>
        {
            app.IsTest = true;
            app.scene = 0;
        });
        // Lets the new App component run its first frames before events are dispatched to it.
        _scene.Host.StepFrames(2);
        var bus = GlobalObject<EventManager>.Instance;
        // Counts code 3 messages in the log afresh on every call, so the figure is the total since
        // the scene began.
        int Shown() => _scene.Log.Texts.Count(t => t == "Android device <- game: code 3 \"\"");

        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        _scene.Screen.Interstitial.Close();
        // The second request comes 20 seconds after the first and is dropped. The further 20.5
        // seconds below bring the gap to 40.5, just past the 40-second limit, so the third request
        // is shown.
        _scene.Wait(20f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(1, Shown());

        _scene.Wait(20.5f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(2, Shown());
    }

    [Fact]
    public void With_no_fill_or_no_network_the_facade_shows_nothing()
    {
        _scene.Android!.Stock.FillPercent = 0;
        // The callback throws so that a reward granted without stock would fail the test.
        _scene.Sdk.ShowReward(() => throw new InvalidOperationException("no video is in stock"), null);
        Assert.True(_scene.Log.Contains("暂时没有广告！"));

        // Stock is restored first, so that the missing network is the only reason left for showing
        // nothing.
        _scene.Android.Stock.FillPercent = 100;
        _scene.Host.TapKey(SimulatedAndroidDevice.NetworkKey);
        Assert.Equal(NetworkReach.None, _scene.Engine.Native.Network);
        _scene.Sdk.ShowReward(null, null);
        Assert.True(_scene.Log.Contains("请连接网络！"));
        Assert.False(_scene.Screen.Video.IsShowing);

        // The fill is at 100 here, and the key switches it to 0.
        _scene.Host.TapKey(SimulatedAndroidDevice.FillKey);
        Assert.Equal(0, _scene.Android.Stock.FillPercent);
    }

    [Fact]
    public void The_archive_is_kept_in_a_file_and_answers_every_request()
    {
        var replies = new List<string>();
        _scene.Sdk.SetGameArchive("1", "level_3", replies.Add);
        _scene.Host.StepFrames(1);
        _scene.Sdk.GetGameArchive("1", replies.Add);
        _scene.Host.StepFrames(1);
        // Opened before the clear on purpose: this instance keeps what it read from disk, so it
        // can still show level_3 below, while a new instance opened after the clear finds nothing.
        var reopened = new KeyValueFile(Path.Combine(_scene.Folder, SimulatedAndroidDevice.ArchiveFileName));
        _scene.Sdk.ClearGameArchive("1", replies.Add);
        _scene.Host.StepFrames(1);

        Assert.Equal(new[] { "level_3", "level_3", "" }, replies);
        Assert.Equal("level_3", reopened.Get("1"));
        Assert.Null(new KeyValueFile(reopened.Path).Get("1"));
    }

    [Fact]
    public void Blocked_words_data_analytics_accounts_and_vibration_are_answered()
    {
        var heard = new List<string>();
        _scene.Sdk.GetBlockedWords("you sb", (ok, blocked) => heard.Add($"words {ok} {blocked}"));
        _scene.Sdk.QueryGameData("1.0.1", reply => heard.Add("url " + reply));
        SdkBridge.accountSwitchedListener = () => heard.Add("switched");
        SdkBridge.loggedOutListener = () => heard.Add("logged out");
        _scene.Sdk.SwitchAccount();
        // No login has run in this scene, so the flag is set by hand before logging out.
        SdkBridge.loggedIn = true;
        _scene.Sdk.LogOut();
        _scene.Sdk.UmCustomeEvents("coin", "100");
        SdkBridge.Backend.setVibrator(300);
        // A single frame delivers all the pending answers, and the list below also fixes their
        // order as the order of the calls.
        _scene.Host.StepFrames(1);

        Assert.Equal(new[] { "words True True", "url https://downloads.example.invalid/harbour-isles/1.0.1.obb", "switched", "logged out" }, heard);
        string analytics = File.ReadAllText(Path.Combine(_scene.Folder, SimulatedAndroidDevice.AnalyticsFileName));
        Assert.Contains("\"event\":\"coin\",\"value\":\"100\"", analytics);
        Assert.True(_scene.Engine.Native.ShakeUntil > _scene.Engine.Time.UnscaledTimeExact);
    }

    [Fact]
    public void The_back_key_asks_whether_to_exit_and_yes_quits_through_the_games_quit_path()
    {
        // Escape only raises the question; QuitRequested stays false until Yes is clicked, and
        // then turns true without another frame.
        _scene.Host.TapKey(Key.Escape);
        Assert.True(_scene.Screen.ExitQuestion.IsShowing);
        Assert.False(_scene.Engine.QuitRequested);

        _scene.Android!.Screen.ExitYes.Click();

        Assert.True(_scene.Engine.QuitRequested);
    }

    [Fact]
    public void Unattended_a_phone_closes_its_interstitial_as_a_patient_viewer_would()
    {
        // The old scene must go before the new one is built, since its disposal resets
        // process-wide state and would wipe the new scene's set-up.
        _scene.Dispose();
        _scene = new PhoneScene(SdkBuild.Android, unattended: true);
        bool closed = false;
        _scene.Sdk.ShowInters(() => closed = true, null);

        // The extra 0.2 seconds leave room for the close to be reported back to the game.
        _scene.Wait((float)PhoneScreen.UnattendedCloseSeconds + 0.2f);

        Assert.True(closed);
        Assert.False(_scene.Screen.Interstitial.IsShowing);
    }

    [Fact]
    public void A_failing_login_is_answered_with_type_3()
    {
        _scene.Dispose();
        _scene = new PhoneScene(SdkBuild.Android, new DeviceSettings { LoginSucceeds = false });
        bool failed = false;
        SdkBridge.loginFailedListener = () => failed = true;

        _scene.Sdk.Login();
        _scene.Host.StepFrames(1);

        Assert.True(failed);
        Assert.False(SdkBridge.loggedIn);
    }
}
