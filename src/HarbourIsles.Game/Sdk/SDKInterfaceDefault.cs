using System.Globalization;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The backend of a run without any native side: it logs each request and raises the client events
/// that open the mock advert canvases, which answer through the listener slots when closed.
/// </summary>
public sealed class SDKInterfaceDefault : SdkBackend
{
    public void Login()
    {
        SdkBridge.loggedIn = true;
        Log.Info("登录");
    }

    public void Logout() => Log.Info("登出");

    public void ShowBanner(string msg)
    {
        Log.Info("显示Banner:" + msg);
        Raise(ClientEventType.OpenBanner);
    }

    public void HideBanner()
    {
        Log.Info("隐藏 HideBanner");
        Raise(ClientEventType.HiddenBanner);
    }

    public void ShowSplash() => Log.Info("显示闪屏");

    public void ShowInters()
    {
        Log.Info("显示插屏视频");
        Raise(ClientEventType.OpenInters);
    }

    public void ShowReward()
    {
        Log.Info("显示激励视频");
        Raise(ClientEventType.OpenRewardVideo);
    }

    public void Exit() => Log.Info("退出");

    public void queryGameData(string Url) => Log.Info("查询游戏数据：" + Url);

    public void Openforum() => Log.Info("打开论坛");

    public bool getBigNativeFlag() => true;

    public bool getIntersFlag() => true;

    public bool getVideoFlag() => true;

    public void showBigNative()
    {
        Log.Info("显示原生大图 showBigNative");
        Raise(ClientEventType.OpenBigNative);
    }

    public void hideBigNative()
    {
        Log.Info("关闭原生大图");
        Raise(ClientEventType.HidenBigNative);
    }

    public void checkBigNative() => Log.Info("checkBigNative");

    public void OpenMoreGame() => Log.Info("打开更多游戏");

    public bool isSupportExit() => true;

    public void UmCustomEvent(string eventName) => Log.Info("打点事件名：" + eventName);

    public bool getNativeIntersFlag() => true;

    public void showNativeInters() => Log.Info("显示原生大图 showNativeInters");

    public void switchAccount() => Log.Info("切换账号");

    public void setVibrator(int vibratorTime) => Log.Info("震动：" + vibratorTime.ToString(CultureInfo.InvariantCulture));

    public void UmRegisterEvent(string eventName) => Log.Info("注册事件：" + eventName);

    public void UmCustomEvents(string eventName, string str) => Log.Info("打点事件：" + eventName + " " + str);

    public void setGameArchive(string GameArchiveVersion, string data) => Log.Info("设置游戏数据：" + GameArchiveVersion + "  " + data);

    public void getGameArchive(string GameArchiveVersion) => Log.Info("获取游戏存档：" + GameArchiveVersion);

    public void ClearGameArchive(string gameArchiveVersion) => Log.Info("ClearGameArchive");

    public bool getHiddenVideoFlag() => true;

    public void ShowHiddenVideo()
    {
        Log.Info("显示隐藏激励视频");
        Raise(ClientEventType.OpenRewardVideo);
    }

    public void ShowFloatIcon(float posx, float posy)
    {
        Log.Info("显示悬浮窗");
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.OpenIcon, ClientEventArgs.Of(posx, posy));
    }

    public void HideFloatIcon()
    {
        Raise(ClientEventType.HiddenIcon);
        Log.Info("隐藏悬浮窗");
    }

    public void CentermutualPush(int valueType) => Log.Info("CentermutualPush");

    public void getBlockedWords(string words) => Log.Info("getBlockedWords:" + words);

    public int requestChannelValue() => 0;

    private static void Raise(ClientEventType type) => GlobalObject<EventManager>.Instance.DispatchClientEvent(type);
}
