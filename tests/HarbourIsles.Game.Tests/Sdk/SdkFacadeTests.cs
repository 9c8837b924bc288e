/*
 * Drives SDKManager over the Android backend and checks both directions of its traffic. Requests
 * pass gates such as network reach and the activity's availability flags, and those that get
 * through are recorded as code and text pairs in Activity.Sent. Replies enter as JSON through
 * SdkScene.Receive, which steps a frame so that the receiver can call the listener stored in a
 * slot on SdkBridge. Callbacks append to _heard, which therefore shows who was called and in what
 * order.
 */
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The facade's gates, listener slots and channel exceptions over the Android backend and a recording activity.</summary>
public sealed class SdkFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own scene and empty _heard, and Dispose ends the host afterwards.
    /// </summary>
    private readonly SdkScene _scene = new(SdkBuild.Android, GameSetting.ChannelType.XiaoMi);
    private readonly List<string> _heard = new();

    public void Dispose() => _scene.Dispose();

    private RecordingActivity Activity => _scene.Activity;

    private SDKManager Sdk => _scene.Sdk;

    /// <summary>
    /// The first two rows close one gate each while the other stays open, so the expected log line
    /// can come only from the gate under test. Both kinds of network count as connected.
    /// </summary>
    [Theory]
    [InlineData(NetworkReach.None, true, "请连接网络！", false)]
    [InlineData(NetworkReach.LocalNetwork, false, "暂时没有广告！", false)]
    [InlineData(NetworkReach.MobileData, true, null, true)]
    [InlineData(NetworkReach.LocalNetwork, true, null, true)]
    public void A_rewarded_video_passes_the_network_and_availability_gates_before_it_is_sent(NetworkReach network, bool videoAvailable, string? line, bool sent)
    {
        _scene.Engine.Native.Network = network;
        Activity.Flags["getVideoFlag"] = videoAvailable;

        Sdk.ShowReward(() => _heard.Add("success"), () => _heard.Add("fail"));

        Assert.Equal(sent, Activity.Codes.Contains(AndroidMessageCode.ShowReward));
        if (line is not null)
            Assert.True(_scene.Log.Contains(line));
        // Even a request that was sent calls nothing yet, since a result arrives only with a later
        // message. A refused request does not call the failure callback either.
        Assert.Empty(_heard);
    }

    [Fact]
    public void Only_the_latest_rewarded_caller_hears_the_result_and_its_listener_stays_for_later_codes()
    {
        Sdk.ShowReward(() => _heard.Add("first"), null);
        Sdk.ShowReward(() => _heard.Add("second"), () => _heard.Add("second failed"));

        // Of the four replies, \"1\" gives success, \"0\" gives failure, \"2\" matches neither,
        // and the last gives success again with its type written as a string. That makes three
        // entries, all from the second caller, because its request replaced the first listener.
        _scene.Receive("""{"type":7,"msg":"1"}""");
        _scene.Receive("""{"type":7,"msg":"0"}""");
        _scene.Receive("""{"type":7,"msg":"2"}""");
        _scene.Receive("""{"type":"7","msg":"1"}""");

        Assert.Equal(new[] { "second", "second failed", "second" }, _heard);
    }

    [Fact]
    public void One_advert_result_reaches_both_slots_and_each_listener_keeps_to_its_own_code()
    {
        Sdk.ShowReward(() => _heard.Add("reward"), null);
        Sdk.ShowInters(() => _heard.Add("closed"), () => _heard.Add("never"));

        _scene.Receive("""{"type":7,"msg":"1"}""");
        _scene.Receive("""{"type":7,"msg":"106"}""");

        // Code 1 is a success for the reward listener and means nothing to the interstitial one;
        // 106 is the reverse. The second interstitial callback is called by neither code.
        Assert.Equal(new[] { "reward", "closed" }, _heard);
        Assert.True(_scene.Log.Contains("插屏关闭的回调：106"));
    }

    [Fact]
    public void Hidden_videos_and_interstitials_stop_silently_at_their_gates()
    {
        Activity.Flags["getHiddenVideoFlag"] = false;
        Activity.Flags["getIntersFlag"] = false;
        Sdk.ShowHidenVideo(() => _heard.Add("hidden"), null);
        Sdk.ShowInters(null, null);
        // The flag is now true and the network is gone, so this third call is stopped by the
        // network gate alone.
        _scene.Engine.Native.Network = NetworkReach.None;
        Activity.Flags["getHiddenVideoFlag"] = true;
        Sdk.ShowHidenVideo(null, null);

        Assert.Empty(Activity.Sent);
        // Unlike rewarded videos, these requests log no line about the network or adverts when
        // they are refused.
        Assert.DoesNotContain(_scene.Log.Texts, t => t.Contains("网络") || t.Contains("广告"));

        _scene.Engine.Native.Network = NetworkReach.LocalNetwork;
        Activity.Flags["getIntersFlag"] = true;
        Sdk.ShowHidenVideo(null, null);
        Sdk.ShowInters(null, null);
        Assert.Equal(new[] { AndroidMessageCode.ShowHiddenVideo, AndroidMessageCode.ShowInters }, Activity.Codes);
    }

    [Fact]
    public void Banner_and_big_native_hide_each_other_before_they_show_and_the_big_native_waits_for_its_flag()
    {
        Sdk.ShowBanner("0");
        Sdk.ShowBigNative();
        Activity.Flags["getBigNativeFlag"] = false;
        Sdk.ShowBigNative();

        // The first two calls send three codes each: the advert's own hide, the other's hide, then
        // the show. The third call adds nothing, so the flag is tested before any hide goes out
        // and a refused big native leaves the visible adverts alone.
        Assert.Equal(new[]
        {
            (AndroidMessageCode.HideBanner, ""), (AndroidMessageCode.HideBigNative, ""), (AndroidMessageCode.ShowBanner, "0"),
            (AndroidMessageCode.HideBigNative, ""), (AndroidMessageCode.HideBanner, ""), (AndroidMessageCode.ShowBigNative, ""),
        }, Activity.Sent);
    }

    [Fact]
    public void Login_goes_out_once_and_logout_only_after_a_login()
    {
        Sdk.LogOut();
        Sdk.Login();
        // Set by hand because no login reply is delivered here; sending the login request does not
        // set the flag.
        SdkBridge.loggedIn = true;
        Sdk.Login();
        Sdk.LogOut();

        Assert.Equal(new[] { AndroidMessageCode.Login, AndroidMessageCode.Logout }, Activity.Codes);
        Assert.True(_scene.Log.Contains("玩家已经登录"));
        // LogOut only sends its request and leaves the flag set.
        Assert.True(SdkBridge.loggedIn);
    }

    [Fact]
    public void Back_and_home_down_in_one_frame_on_android_ask_for_the_exit_twice()
    {
        // Read only for its effect: nothing else in this test touches the facade, and it has to
        // exist before the frame that reads the keys.
        _ = Sdk;
        _scene.Host.KeyDown(Key.Escape);
        _scene.Host.KeyDown(Key.Home);
        _scene.Host.StepFrames(1);

        Assert.Equal(new[] { AndroidMessageCode.Exit, AndroidMessageCode.Exit }, Activity.Codes);
    }

    [Theory]
    [InlineData("", "default")]
    [InlineData(null, "default")]
    [InlineData("sb", "sb")]
    public void A_blocked_words_check_without_text_asks_about_default(string? text, string sent)
    {
        bool? answer = null;
        Sdk.GetBlockedWords(text, (succeeded, contains) => answer = succeeded && !contains);
        // The reply is split at underscores into \" TRUE \", \"false\" and \"extra\". Case and
        // surrounding spaces do not matter and the third part is ignored, so the callback gets
        // true and false, and answer becomes true.
        _scene.Receive("""{"type":13,"msg":" TRUE _false_extra"}""");

        Assert.Equal((AndroidMessageCode.BlockedWords, sent), Activity.Sent.Single());
        Assert.True(answer);
    }

    [Fact]
    public void Archive_replies_give_the_archive_text_to_the_newest_caller_and_a_bad_reply_to_nobody()
    {
        var replies = new List<string>();
        Sdk.SetGameArchive("1", "a_b", reply => replies.Add("set " + reply));
        // Setting and getting share one archive slot, so this call replaces the setter's callback
        // and no \"set\" reply is ever heard.
        Sdk.GetGameArchive("1", reply => replies.Add("get " + reply));

        // A string under gameArchive is passed on as its bare text, and an object as its JSON
        // text. The array and the object without that key reach nobody and log one error each,
        // which gives the count of two.
        _scene.Receive("""{"type":12,"msg":"{\"gameArchive\":\"saved\"}"}""");
        _scene.Receive("""{"type":12,"msg":"{\"gameArchive\":{\"level\":3}}"}""");
        _scene.Receive("""{"type":12,"msg":"[1,2]"}""");
        _scene.Receive("""{"type":12,"msg":"{\"other\":1}"}""");

        // The two arguments are joined with an underscore, and one already inside the text is sent
        // unchanged.
        Assert.Equal((AndroidMessageCode.SetGameArchive, "1_a_b"), Activity.Sent[0]);
        Assert.Equal(new[] { "get saved", "get {\"level\":3}" }, replies);
        Assert.Equal(2, _scene.ErrorCount);
    }

    [Fact]
    public void Data_and_analytics_requests_go_out_with_their_texts()
    {
        string? url = null;
        Sdk.QueryGameData("1.0.1", reply => url = reply);
        Sdk.UmCustomeEvent("eventname");
        Sdk.UmCustomeEvents("coin", "100");
        Sdk.SelectmutualPush();
        Sdk.CentermutualPush();
        _scene.Receive("""{"type":8,"msg":"https://example.invalid/obb"}""");

        Assert.Equal(new[]
        {
            (AndroidMessageCode.QueryGameData, "1.0.1"), (AndroidMessageCode.CustomEvent, "eventname"),
            (AndroidMessageCode.CustomEventWithValue, "coin 100"), (AndroidMessageCode.MutualPush, "2"), (AndroidMessageCode.MutualPush, "1"),
        }, Activity.Sent);
        Assert.Equal("https://example.invalid/obb", url);
        Assert.Equal(7, Sdk.RequestChannelValue());
    }

    [Fact]
    public void Destroying_the_facade_asks_the_application_to_quit()
    {
        _scene.Engine.Objects.Destroy(Sdk.SceneObject);
        // The quit request is looked for after a whole frame, not straight after Destroy.
        _scene.Host.StepFrames(1);

        Assert.True(_scene.Engine.QuitRequested);
    }
}
