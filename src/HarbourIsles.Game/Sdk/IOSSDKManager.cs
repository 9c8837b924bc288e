/*
 * Passes requests to the engine's iOS native side through two private helpers: Call for requests
 * that return nothing, Ask for those whose value is returned at once. Results that arrive later,
 * such as a login's, do not come back here but as messages to the IosStageCallBack object, which
 * the Instance getter sets up together with the bridge. SDKInterfaceIOS and the iOS services of
 * SDKManager both go through that getter, so the first request creates both objects.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The outgoing side of the iOS bridge: one operation per native function. Without an iOS side (any
/// other build) every operation is empty: nothing happens, flags read false, the cloud read gives ""
/// and <see cref="GetResult"/> 0. A native call that throws is logged and answered the same way.
/// </summary>
public sealed class IOSSDKManager : Component
{
    public const string OBJECT_NAME = "IOSSDKManager";

    private static IOSSDKManager? _instance;

    /// <summary>The bridge, made on first access together with the answer object "OSEvent".</summary>
    public static IOSSDKManager Instance
    {
        get
        {
            // A bridge is reused only while its object exists and belongs to the engine now
            // running; after an engine change the static field still points at the old one, so a
            // new bridge is made.
            if (EngineObject.Exists(_instance) && ReferenceEquals(_instance.Engine, GameProcess.Engine))
                return _instance;
            var engine = GameProcess.Engine
                ?? throw new InvalidOperationException("The iOS bridge needs the game to run on an engine.");
            var bridgeObject = engine.Objects.Create(OBJECT_NAME);
            _instance = bridgeObject.Add<IOSSDKManager>();
            // The answer object must be there before the caller gets the bridge, because its first
            // request may already lead to an answer.
            IosStageCallBack.InitCallback();
            engine.Scenes.KeepAcrossLoads(bridgeObject);
            return _instance;
        }
    }

    /// <summary>
    /// Read anew for each request rather than cached; null means there is no iOS side.
    /// </summary>
    private IIosNativeSide? Native => Engine.Native.Ios;

    public void OrbSDKInit() => Call(static n => n.OrbSDKInit());

    public void OrbSDKLogin() => Call(static n => n.OrbSDKLogin());

    public void OrbSDKLogOut() => Call(static n => n.OrbSDKLogOut());

    public void OrbSDKSwitchAccount() => Call(static n => n.OrbSDKSwitchAccount());

    public void OrbSdkShowBanner() => Call(static n => n.OrbSdkShowBanner());

    public void OrbSdkHiddenBanner() => Call(static n => n.OrbSdkHiddenBanner());

    public void OrbSdkShowInters() => Call(static n => n.OrbSdkShowInters());

    public void OrbSdkShowVideo() => Call(static n => n.OrbSdkShowVideo());

    public void SetUpKeyValueICloudStoreWithKey(string key, string value) => Call(n => n.SetUpKeyValueICloudStoreWithKey(key, value));

    /// <summary>
    /// Ask supplies "" only for a missing side or an exception, so a null from the native call
    /// itself is turned into "" here.
    /// </summary>
    public string GetKeyValueICloudStoreWithKey(string key) => Ask(n => n.GetKeyValueICloudStoreWithKey(key) ?? "", "");

    public void ShowRating(string appId) => Call(n => n.ShowRating(appId));

    public void ReportCustomEvents(string eventName, string jsontext) => Call(n => n.ReportCustomEvents(eventName, jsontext));

    public int GetResult(int index) => Ask(n => n.GetResult(index), 0);

    public void GameCenter() => Call(static n => n.GameCenter());

    public void ShowAchievementUI() => Call(static n => n.ShowAchievementUI());

    public void SetAchievementProgress(string achievementId, float progress) => Call(n => n.SetAchievementProgress(achievementId, progress));

    public void ShowNativeAd() => Call(static n => n.ShowNativeAd());

    public void HiddenNativeAd() => Call(static n => n.HiddenNativeAd());

    public bool GetSplashFlag() => Ask(static n => n.GetSplashFlag(), false);

    public bool GetIntersFlag() => Ask(static n => n.GetIntersFlag(), false);

    public bool GetBannerFlag() => Ask(static n => n.GetBannerFlag(), false);

    public bool GetRewradVideoFlag() => Ask(static n => n.GetRewradVideoFlag(), false);

    public bool GetNativeFlag() => Ask(static n => n.GetNativeFlag(), false);

    /// <summary>
    /// Drops only the reference; the scene object is not destroyed, and the next use of Instance
    /// builds a new one.
    /// </summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>
    /// The compiler fills in name with the calling method, so OrbSDKLogin is noted as
    /// "OrbSDKLogin". It is noted before the null check, which means requests are recorded even
    /// where no iOS side receives them.
    /// </summary>
    private void Call(Action<IIosNativeSide> call, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        SdkBridge.NoteRequest(name);
        var native = Native;
        if (native is null)
            return;
        try
        {
            call(native);
        }
        catch (Exception ex)
        {
            Log.Error($"iOS native call failed: {LogText.Escape(ex.Message)}");
        }
    }

    /// <summary>
    /// Returns without both when there is no iOS side and when the query throws, so a caller cannot
    /// tell either case from a genuine false, 0 or "". Unlike Call, it notes no request.
    /// </summary>
    private T Ask<T>(Func<IIosNativeSide, T> ask, T without)
    {
        var native = Native;
        if (native is null)
            return without;
        try
        {
            return ask(native);
        }
        catch (Exception ex)
        {
            Log.Error($"iOS native call failed: {LogText.Escape(ex.Message)}");
            return without;
        }
    }
}
