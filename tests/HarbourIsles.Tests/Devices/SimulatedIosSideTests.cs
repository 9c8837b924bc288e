/*
 * Runs the same SDK facade against the simulated iOS side, checking logins, videos, the cloud
 * store and Game Center. Answers come back through callbacks on a later frame, whereas cloud
 * uploads can be read back at once.
 */
using HarbourIsles.Devices;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Tests.Devices;

/// <summary>The game's iOS backend and bridge against our simulated iOS side.</summary>
public sealed class SimulatedIosSideTests : IDisposable
{
    private readonly PhoneScene _scene = new(SdkBuild.Ios);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_login_answers_200_through_os_event_and_is_kept_under_logo()
    {
        _scene.Sdk.Login();
        _scene.Host.StepFrames(1);

        // A successful login leaves 100 in the preferences, a different number from the 200
        // carried by the callback.
        Assert.Equal(100, _scene.Engine.Preferences.GetInt(IosStageCallBack.PREFS_LOGO_KEY));
        Assert.True(_scene.Log.Contains("iOS side -> game: LogoInCallBack(\"200\")"));
        Assert.True(_scene.Log.Contains("回调登录成功"));
    }

    [Fact]
    public void A_watched_video_answers_and_the_reward_runs_while_a_skipped_one_says_nothing()
    {
        var heard = new List<string>();
        _scene.Sdk.ShowReward(() => heard.Add("rewarded"), null);
        _scene.Screen.SkipButton.Click();
        // A skipped video is silent here, unlike on Android, so the test allows time for an answer
        // and expects none.
        _scene.Wait(0.1f);
        Assert.Empty(heard);

        // The skipped video still starts the cool-down, which must pass before another can be
        // shown.
        _scene.Wait((float)AdvertStock.CoolDownSeconds[AdvertFormat.RewardedVideo]);
        _scene.Sdk.ShowReward(() => heard.Add("rewarded"), null);
        _scene.Wait(new DeviceSettings().VideoSeconds + 0.2f);

        Assert.Equal(new[] { "rewarded" }, heard);
    }

    [Fact]
    public void The_cloud_store_is_a_file_and_game_center_answers()
    {
        _scene.Sdk.CloudUpload("1", "data");
        Assert.Equal("data", _scene.Sdk.Cloudload("1"));
        // Opening the file anew proves the upload reached the disk and not just memory.
        Assert.Equal("data", new KeyValueFile(Path.Combine(_scene.Folder, SimulatedIosSide.CloudFileName)).Get("1"));

        _scene.Sdk.GameCenter();
        _scene.Host.StepFrames(1);
        Assert.True(_scene.Log.Contains("成功"));
    }
}
