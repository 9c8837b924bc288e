/*
 * Simulates the publisher's SDK by writing a line per request and, for adverts that have a mock,
 * dispatching a client event through Raise. The canvases listening on the event bus then show or
 * hide themselves; nothing here waits for them or calls a listener slot. Availability flags are
 * true, so the facade's advert checks let requests through.
 */
using System.Globalization;
using HarbourIsles.Game.Core;
using static HarbourIsles.Game.Sdk.SdkRequestLog;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The backend of a run without any native side: it logs each request and raises the client events
/// that open the mock advert canvases, which answer through the listener slots when closed.
/// </summary>
public sealed class SDKInterfaceDefault : SdkBackend
{
    public void Login()
    {
        // No login answer will arrive in such a run, so the flag is set at once. From then on
        // SDKManager.Login returns early, and Logout leaves the flag set.
        SdkBridge.loggedIn = true;
        Say("登录");
    }

    public void Logout() => Say("登出");

    /// <summary>
    /// The message only reaches the log; the event carries no arguments. A facade ShowBanner first
    /// hides both kinds, so the events run HiddenBanner, HidenBigNative, OpenBanner.
    /// </summary>
    public void ShowBanner(string msg)
    {
        Say("显示Banner:" + msg);
        Raise(ClientEventType.OpenBanner);
    }

    public void HideBanner()
    {
        Say("隐藏 HideBanner");
        Raise(ClientEventType.HiddenBanner);
    }

    public void ShowSplash() => Say("显示闪屏");

    public void ShowInters()
    {
        Say("显示插屏视频");
        Raise(ClientEventType.OpenInters);
    }

    public void ShowReward()
    {
        Say("显示激励视频");
        Raise(ClientEventType.OpenRewardVideo);
    }

    public void Exit() => Say("退出");

    public void queryGameData(string Url) => Say("查询游戏数据：" + Url);

    public void Openforum() => Say("打开论坛");

    public bool getBigNativeFlag() => true;

    public bool getIntersFlag() => true;

    public bool getVideoFlag() => true;

    public void showBigNative()
    {
        Say("显示原生大图 showBigNative");
        Raise(ClientEventType.OpenBigNative);
    }

    public void hideBigNative()
    {
        Say("关闭原生大图");
        Raise(ClientEventType.HidenBigNative);
    }

    public void checkBigNative() => Say("checkBigNative");

    public void OpenMoreGame() => Say("打开更多游戏");

    public bool isSupportExit() => true;

    public void UmCustomEvent(string eventName) => Say("打点事件名：" + eventName);

    public bool getNativeIntersFlag() => true;

    /// <summary>
    /// Only logged: unlike showBigNative, it dispatches no event, so no canvas opens.
    /// </summary>
    public void showNativeInters() => Say("显示原生大图 showNativeInters");

    public void switchAccount() => Say("切换账号");

    public void setVibrator(int vibratorTime) => Say("震动：" + vibratorTime.ToString(CultureInfo.InvariantCulture));

    public void UmRegisterEvent(string eventName) => Say("注册事件：" + eventName);

    public void UmCustomEvents(string eventName, string str) => Say("打点事件：" + eventName + " " + str);

    public void setGameArchive(string GameArchiveVersion, string data) => Say("设置游戏数据：" + GameArchiveVersion + "  " + data);

    public void getGameArchive(string GameArchiveVersion) => Say("获取游戏存档：" + GameArchiveVersion);

    public void ClearGameArchive(string gameArchiveVersion) => Say("ClearGameArchive");

    public bool getHiddenVideoFlag() => true;

    public void ShowHiddenVideo()
    {
        Say("显示隐藏激励视频");
        // The same event as an ordinary rewarded video. Both facade methods also fill the same
        // listener slot, so one canvas can answer either request.
        Raise(ClientEventType.OpenRewardVideo);
    }

    public void ShowFloatIcon(float posx, float posy)
    {
        Say("显示悬浮窗");
        // Dispatched directly because Raise passes no arguments; the position travels as two
        // values, x at index 0 and y at index 1.
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenIcon, ClientEventArgs.Of(posx, posy));
    }

    public void HideFloatIcon()
    {
        Raise(ClientEventType.HiddenIcon);
        Say("隐藏悬浮窗");
    }

    public void CentermutualPush(int valueType) => Say("CentermutualPush");

    public void getBlockedWords(string words) => Say("getBlockedWords:" + words);

    /// <summary>
    /// The same number the Android backend gives when its query fails.
    /// </summary>
    public int requestChannelValue() => 0;

    /// <summary>
    /// For events without arguments; a canvas must already have registered with the bus to receive
    /// one, which MockAdvertCanvas does on creation.
    /// </summary>
    private static void Raise(ClientEventType type) => GlobalObject<EventManager>.Instance.DispatchClientEvent(type);
}
