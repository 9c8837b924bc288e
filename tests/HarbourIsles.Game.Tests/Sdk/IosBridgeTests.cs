/*
 * Exercises the iOS bridge from both ends. Outgoing calls go through the SDK facade to a
 * RecordingIosSide whose call list is compared, and incoming answers are sent by object and method
 * name through the engine's messages to IosStageCallBack. A test that needs a native side must
 * assign it to Engine.Native.Ios before making its calls; left unassigned, the calls yield empty
 * results.
 */
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The iOS bridge: its one pair of objects, the answers through "OSEvent", and the empty calls of other builds.</summary>
public sealed class IosBridgeTests : IDisposable
{
    private readonly SdkScene _scene = new(SdkBuild.Ios);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_bridge_and_its_answer_object_are_made_once_and_kept_across_loads()
    {
        var first = IOSSDKManager.Instance;
        var second = IOSSDKManager.Instance;

        Assert.Same(first, second);
        // Living in the kept scene is what lets both objects outlast a scene load.
        Assert.Same(_scene.Engine.Scenes.KeptScene, first.SceneObject.Scene);
        Assert.Same(_scene.Engine.Scenes.KeptScene, IosStageCallBack.Instance!.SceneObject.Scene);
        Assert.Equal(IosStageCallBack.OBJECT_NAME, IosStageCallBack.Instance.Name);
    }

    [Fact]
    public void A_login_answer_of_200_is_kept_under_logo_and_any_other_counts_as_failed()
    {
        // The handlers sit on this instance. Deliver calls InitCallback again, so the test also
        // relies on getting the same object back.
        var callback = IosStageCallBack.InitCallback();
        var heard = new List<string>();
        callback.OnLoginSuccessful += () => heard.Add("ok");
        callback.OnLoginFailed += () => heard.Add("failed");

        // A failed answer must leave the key absent, which differs from storing 0. Success stores
        // 100, and logging out writes 0 whatever the message says.
        Deliver("LogoInCallBack", "0");
        Assert.False(_scene.Engine.Preferences.HasKey(IosStageCallBack.PREFS_LOGO_KEY));
        Deliver("LogoInCallBack", "200");
        Assert.Equal(100, _scene.Engine.Preferences.GetInt(IosStageCallBack.PREFS_LOGO_KEY));
        Deliver("LogoOutCallBack", "anything");
        Assert.Equal(0, _scene.Engine.Preferences.GetInt(IosStageCallBack.PREFS_LOGO_KEY));

        Assert.Equal(new[] { "failed", "ok" }, heard);
        Assert.True(_scene.Log.Contains("回调登录失败"));
        Assert.True(_scene.Log.Contains("回调登出"));
    }

    [Fact]
    public void Any_video_answer_runs_the_pending_rewarded_success()
    {
        // VideoReady feeds GetRewradVideoFlag; with it false the facade would find no video to
        // show.
        var native = new RecordingIosSide { VideoReady = true };
        _scene.Engine.Native.Ios = native;
        bool rewarded = false;

        _scene.Sdk.ShowReward(() => rewarded = true, null);
        Assert.Equal(new[] { "OrbSdkShowVideo" }, native.Calls);
        // The text is arbitrary on purpose: the answer's arrival alone runs the pending success
        // action.
        Deliver("ShowVideoCallBack", "whatever");

        Assert.True(rewarded);
        Assert.True(_scene.Log.Contains("播放激励视频回调"));
        Deliver("GameCenterCallBack", "0");
        Assert.True(_scene.Log.Contains("失败"));
    }

    [Fact]
    public void Without_an_ios_side_every_call_is_empty()
    {
        Assert.Equal("", _scene.Sdk.Cloudload("1"));
        Assert.Equal(0, IOSSDKManager.Instance.GetResult(3));
        Assert.False(_scene.Sdk.IsVideoFlag());
        // The success action throws, so running it by mistake would fail the test instead of
        // passing unseen.
        _scene.Sdk.ShowReward(() => throw new InvalidOperationException("no video without a native side"), null);
        Assert.True(_scene.Log.Contains("暂时没有广告！"));
    }

    [Fact]
    public void The_facades_ios_services_reach_the_native_side_whatever_it_answers()
    {
        var native = new RecordingIosSide();
        _scene.Engine.Native.Ios = native;
        native.Cloud["1"] = "data";

        // Key "2" is written and key "1" read, so the upload cannot be the source of "data". Exit
        // leaves no entry in the call list and shows up as QuitRequested instead.
        _scene.Sdk.CloudUpload("2", "more");
        Assert.Equal("data", _scene.Sdk.Cloudload("1"));
        _scene.Sdk.Rate("5215451");
        _scene.Sdk.SetAchievementProgress("achievementId", 1f);
        _scene.Sdk.Exit();

        Assert.Equal(new[] { "SetUpKeyValueICloudStoreWithKey 2 more", "GetKeyValueICloudStoreWithKey 1", "ShowRating 5215451", "SetAchievementProgress achievementId 1" }, native.Calls);
        Assert.True(_scene.Engine.QuitRequested);
    }

    private void Deliver(string method, string message)
    {
        // Makes sure the receiver exists before the message is addressed to it by name, then one
        // frame is stepped before the caller asserts.
        IosStageCallBack.InitCallback();
        _scene.Engine.Messages.Send(IosStageCallBack.OBJECT_NAME, method, message);
        _scene.Host.StepFrames(1);
    }
}
