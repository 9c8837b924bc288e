using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The iOS backend: adverts and login go to the iOS bridge, whose answers come back through
/// "OSEvent"; the services an iOS build does not have do nothing, and their flags read false.
/// </summary>
public sealed class SDKInterfaceIOS : SdkBackend
{
    private static IOSSDKManager Bridge => IOSSDKManager.Instance;

    public void Login() => Bridge.OrbSDKLogin();

    public void Logout() => Bridge.OrbSDKLogOut();

    public void ShowBanner(string msg) => Bridge.OrbSdkShowBanner();

    public void HideBanner() => Bridge.OrbSdkHiddenBanner();

    public void ShowSplash()
    {
    }

    public void ShowInters() => Bridge.OrbSdkShowInters();

    public void ShowReward() => Bridge.OrbSdkShowVideo();

    public void Exit()
    {
        Log.Info("退出");
        GameProcess.Engine?.RequestQuit();
    }

    public void queryGameData(string Url)
    {
    }

    public void Openforum()
    {
    }

    public bool getBigNativeFlag() => false;

    public bool getIntersFlag() => Bridge.GetIntersFlag();

    public bool getVideoFlag() => Bridge.GetRewradVideoFlag();

    public void showBigNative()
    {
    }

    public void hideBigNative()
    {
    }

    public void checkBigNative()
    {
    }

    public void OpenMoreGame()
    {
    }

    public bool isSupportExit() => true;

    public void UmCustomEvent(string eventName) => Bridge.ReportCustomEvents(eventName, "");

    public bool getNativeIntersFlag() => false;

    public void showNativeInters()
    {
    }

    public void switchAccount()
    {
    }

    public void setVibrator(int vibratorTime)
    {
    }

    public void UmRegisterEvent(string eventName)
    {
    }

    public void UmCustomEvents(string eventName, string str)
    {
    }

    public void setGameArchive(string GameArchiveVersion, string data)
    {
    }

    public void getGameArchive(string GameArchiveVersion)
    {
    }

    public void ClearGameArchive(string gameArchiveVersion)
    {
    }

    public bool getHiddenVideoFlag() => false;

    public void ShowHiddenVideo()
    {
    }

    public void ShowFloatIcon(float posx, float posy)
    {
    }

    public void HideFloatIcon()
    {
    }

    public void CentermutualPush(int valueType)
    {
    }

    public void getBlockedWords(string words)
    {
    }

    public int requestChannelValue() => 0;
}
