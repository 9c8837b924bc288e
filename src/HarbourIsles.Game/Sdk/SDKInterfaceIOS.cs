using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The iOS backend: adverts and login go to the iOS bridge, whose answers come back through
/// "OSEvent"; the services an iOS build does not have do nothing, and their flags read false.
/// </summary>
public sealed class SDKInterfaceIOS : SdkBackendWithoutServices
{
    private static IOSSDKManager Bridge => IOSSDKManager.Instance;

    public override void Login() => Bridge.OrbSDKLogin();

    public override void Logout() => Bridge.OrbSDKLogOut();

    public override void ShowBanner(string msg) => Bridge.OrbSdkShowBanner();

    public override void HideBanner() => Bridge.OrbSdkHiddenBanner();

    public override void ShowInters() => Bridge.OrbSdkShowInters();

    public override void ShowReward() => Bridge.OrbSdkShowVideo();

    public override void Exit()
    {
        Log.Info("退出");
        GameProcess.Engine?.RequestQuit();
    }

    public override bool getIntersFlag() => Bridge.GetIntersFlag();

    public override bool getVideoFlag() => Bridge.GetRewradVideoFlag();

    public override bool isSupportExit() => true;

    public override void UmCustomEvent(string eventName) => Bridge.ReportCustomEvents(eventName, "");
}
