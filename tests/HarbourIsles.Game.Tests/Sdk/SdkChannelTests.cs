/*
 * Checks how the build and the scene's channel together select an SDK backend, and how special
 * channels alter what the facade sends. Each test builds an SdkScene, which sets the build and, if
 * asked, a GameSetting before anything reads SdkBridge.Backend. Calls then go through SDKManager,
 * and the recording activity and the captured log show the outcome.
 */
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>Which backend a build and channel get, and what the channel exceptions do.</summary>
public sealed class SdkChannelTests
{
    [Theory]
    [InlineData(SdkBuild.Desktop, null, typeof(SDKInterfaceDefault))]
    [InlineData(SdkBuild.NoAd, null, typeof(SDKInterfaceNoAd))]
    [InlineData(SdkBuild.Ios, null, typeof(SDKInterfaceIOS))]
    [InlineData(SdkBuild.Android, null, typeof(SDKInterfaceAndroid))]
    [InlineData(SdkBuild.Android, GameSetting.ChannelType.Huawei, typeof(SDKInterfaceAndroid))]
    [InlineData(SdkBuild.Android, GameSetting.ChannelType.NoAd, typeof(SDKInterfaceNoAd))]
    public void The_build_and_the_scenes_channel_choose_the_backend_once(SdkBuild build, GameSetting.ChannelType? channel, Type expected)
    {
        using var scene = new SdkScene(build, channel);

        Assert.IsType(expected, SdkBridge.Backend);
        var setting = GameSetting.Instance;
        // Flips the channel between advert-free and XiaoMi, so on the Android rows a second choice
        // would give a different backend. The unchanged type afterwards proves that the first read
        // fixed it.
        setting.appChannelType = setting.IsNoAd() ? GameSetting.ChannelType.XiaoMi : GameSetting.ChannelType.NoAd;
        Assert.IsType(expected, SdkBridge.Backend);
        SdkBridge.Build = SdkBuild.Desktop;
        // Once the backend has been read, assigning Desktop leaves Build as it was; both arms of
        // the conditional equal the row's build.
        Assert.Equal(build == SdkBuild.Desktop ? SdkBuild.Desktop : build, SdkBridge.Build);
    }

    [Fact]
    public void Without_a_game_setting_the_channel_reads_xiaomi_and_the_android_backend_is_chosen()
    {
        using var scene = new SdkScene(SdkBuild.Android);

        Assert.IsType<SDKInterfaceAndroid>(SdkBridge.Backend);
        Assert.True(GameSetting.Instance.IsXiaoMi());
        Assert.True(scene.Log.Contains("GameSettingis nothing"));
    }

    [Fact]
    public void The_huawei_test_channel_asks_for_no_banner_or_big_native_at_all()
    {
        using var scene = new SdkScene(SdkBuild.Android, GameSetting.ChannelType.HuaweiTest);

        scene.Sdk.ShowBanner("0");
        scene.Sdk.ShowBigNative();
        scene.Sdk.ShowInters(null, null);

        // The exact list also rules out the hide codes that a banner or big native request sends
        // on other channels.
        Assert.Equal(new[] { AndroidMessageCode.ShowInters }, scene.Activity.Codes);
    }

    [Fact]
    public void The_advert_free_channel_grants_a_video_at_once_but_only_with_a_network()
    {
        using var scene = new SdkScene(SdkBuild.Android, GameSetting.ChannelType.NoAd);
        var heard = new List<string>();
        scene.Engine.Native.Network = NetworkReach.None;

        scene.Sdk.ShowReward(() => heard.Add("offline success"), () => heard.Add("fail"));
        Assert.True(scene.Log.Contains("请连接网络！"));
        scene.Engine.Native.Network = NetworkReach.MobileData;
        scene.Sdk.ShowReward(() => heard.Add("success"), null);
        // The offline request called neither callback, not even the failure one, so only the
        // second request is heard.
        Assert.Equal(new[] { "success" }, heard);

        bool closed = false;
        scene.Sdk.ShowInters(() => closed = true, null);
        Assert.False(closed);
        Assert.Empty(scene.Activity.Sent);
    }
}
