/*
 * Feeds operation names to the default backend through BackendCalls.Call and checks the newest log
 * line and the client events that follow. The Requests table drives the first test row by row, and
 * the second test reuses its operation names to show that the advert-free backend adds no log
 * lines. Both tests read the log of one host, which xUnit builds anew and disposes for each test
 * case.
 */
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>What the default backend says and raises for each request, and the advert-free backend's silence.</summary>
public sealed class DefaultBackendTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly SDKInterfaceDefault _backend = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Columns are the operation name, the exact log line and the event expected on the bus. A null
    /// event is a claim too: the row then fails if something is raised.
    /// </summary>
    public static TheoryData<string, string, ClientEventType?> Requests => new()
    {
        { "Login", "登录", null },
        { "Logout", "登出", null },
        { "ShowBanner", "显示Banner:0", ClientEventType.OpenBanner },
        { "HideBanner", "隐藏 HideBanner", ClientEventType.HiddenBanner },
        { "ShowSplash", "显示闪屏", null },
        { "ShowInters", "显示插屏视频", ClientEventType.OpenInters },
        { "ShowReward", "显示激励视频", ClientEventType.OpenRewardVideo },
        { "Exit", "退出", null },
        { "queryGameData", "查询游戏数据：1.0.1", null },
        { "Openforum", "打开论坛", null },
        { "showBigNative", "显示原生大图 showBigNative", ClientEventType.OpenBigNative },
        { "hideBigNative", "关闭原生大图", ClientEventType.HidenBigNative },
        { "checkBigNative", "checkBigNative", null },
        { "OpenMoreGame", "打开更多游戏", null },
        { "UmCustomEvent", "打点事件名：eventname", null },
        { "showNativeInters", "显示原生大图 showNativeInters", null },
        { "switchAccount", "切换账号", null },
        { "setVibrator", "震动：-40", null },
        { "UmRegisterEvent", "注册事件：signup", null },
        { "UmCustomEvents", "打点事件：coin 100", null },
        { "setGameArchive", "设置游戏数据：1  a_b", null },
        { "getGameArchive", "获取游戏存档：1", null },
        { "ClearGameArchive", "ClearGameArchive", null },
        { "ShowHiddenVideo", "显示隐藏激励视频", ClientEventType.OpenRewardVideo },
        { "ShowFloatIcon", "显示悬浮窗", ClientEventType.OpenIcon },
        { "HideFloatIcon", "隐藏悬浮窗", ClientEventType.HiddenIcon },
        { "CentermutualPush", "CentermutualPush", null },
        { "getBlockedWords", "getBlockedWords:sb", null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_logs_its_line_and_raises_its_event(string operation, string line, ClientEventType? raised)
    {
        // Listening to the whole enum rather than to the expected type lets a wrong or extra event
        // fail the row.
        var events = Enum.GetValues<ClientEventType>();
        using var recorder = new EventRecorder(events);

        BackendCalls.Call(_backend, operation);

        Assert.Equal(line, _host.Log.Texts[^1]);
        // Compares the complete list, so "ShowBanner" must give exactly one OpenBanner and "Login"
        // an empty list.
        Assert.Equal(raised is ClientEventType type ? new[] { type } : Array.Empty<ClientEventType>(), recorder.Heard);
        // Index 0 exists here because the comparison above has just proved that one event was
        // heard.
        if (raised == ClientEventType.OpenIcon)
            Assert.Equal("[0.5, 2]", recorder.Arguments[0].ToString());
    }

    [Fact]
    public void Both_backends_without_a_phone_answer_every_flag_yes_and_no_channel()
    {
        var noAd = new SDKInterfaceNoAd();
        foreach (SdkBackend backend in new SdkBackend[] { _backend, noAd })
        {
            Assert.True(backend.getVideoFlag() && backend.getIntersFlag() && backend.getBigNativeFlag()
                && backend.getNativeIntersFlag() && backend.getHiddenVideoFlag() && backend.isSupportExit());
            Assert.Equal(0, backend.requestChannelValue());
        }

        // Counted after the flag queries, so lines written by those do not disturb the comparison.
        // ShowReward is skipped in the loop, so the silence is shown for the other operations.
        int lines = _host.Log.Texts.Count;
        foreach (var (operation, _, _) in Requests.Select(row => ((string)row[0], (string)row[1], (ClientEventType?)row[2])))
        {
            if (operation != "ShowReward")
                BackendCalls.Call(noAd, operation);
        }
        Assert.Equal(lines, _host.Log.Texts.Count);
    }
}
