using System.Text.Json;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The one way the game reaches the publisher's SDK. It applies the game's own gates (network, an
/// advert available, channel exceptions, login state), puts a listener in the result slot that turns
/// the SDK's result code into the caller's success or failure action, and forwards the request to
/// the current backend. It lives on an object of its own kept across scene loads; destroying that
/// object quits the application.
/// </summary>
public sealed class SDKManager : Component, IFrameUpdate
{
    public const string OBJECT_NAME = "SDKManager";

    private static SDKManager? _instance;

    /// <summary>The facade, made on first access together with the receiver of the Android side's messages.</summary>
    public static SDKManager Instance
    {
        get
        {
            if (EngineObject.Exists(_instance) && ReferenceEquals(_instance.Engine, GameProcess.Engine))
                return _instance;
            var engine = GameProcess.Engine
                ?? throw new InvalidOperationException("The SDK facade needs the game to run on an engine.");
            var facadeObject = engine.Objects.Create(OBJECT_NAME);
            _instance = facadeObject.Add<SDKManager>();
            SdkBridge.EnsureMessageReceiver();
            engine.Scenes.KeepAcrossLoads(facadeObject);
            return _instance;
        }
    }

    private static SdkBackend Backend => SdkBridge.Backend;

    // ---- Adverts ----

    /// <summary>Shows a rewarded video; "1" runs <paramref name="success"/>, "0" runs <paramref name="fail"/>, each only if given.</summary>
    public void ShowReward(Action? success, Action? fail)
    {
        SdkBridge.rewardVideoListener = RewardListener(success, fail);
        ShowReward();
    }

    public void ShowReward()
    {
        if (!Engine.Native.IsNetworkReachable)
        {
            Log.Info("请连接网络！");
            return;
        }
        if (!Backend.getVideoFlag())
        {
            Log.Info("暂时没有广告！");
            return;
        }
        Backend.ShowReward();
    }

    /// <summary>A hidden rewarded video: the same slot and codes as <see cref="ShowReward(Action?, Action?)"/>, with silent gates.</summary>
    public void ShowHidenVideo(Action? success, Action? fail)
    {
        SdkBridge.rewardVideoListener = RewardListener(success, fail);
        ShowHiddenVideo();
    }

    public void ShowHiddenVideo()
    {
        if (!Engine.Native.IsNetworkReachable || !Backend.getHiddenVideoFlag())
            return;
        Backend.ShowHiddenVideo();
    }

    /// <summary>Shows an interstitial when one is available; "106" (closed) runs <paramref name="success"/> if given. <paramref name="fail"/> is never used.</summary>
    public void ShowInters(Action? success, Action? fail)
    {
        // The shell and the panels ask without actions; they share one listener so pacing allocates nothing.
        SdkBridge.intersClosedListener = success is null ? IgnoreResult : code =>
        {
            if (code == "106")
                success();
        };
        ShowInters();
    }

    public void ShowInters()
    {
        if (IsInterFlag())
            Backend.ShowInters();
    }

    public bool IsInterFlag() => Backend.getIntersFlag();

    public bool IsVideoFlag() => Backend.getVideoFlag();

    public bool IsBigNativeFlag() => Backend.getBigNativeFlag();

    public bool IsNativeIntersFlag() => Backend.getNativeIntersFlag();

    /// <summary>Hides the banner and the big native advert, then shows the banner; nothing at all on the test channel without them.</summary>
    public void ShowBanner(string msg)
    {
        if (IsHuaweiTestChannel())
            return;
        HidenBanner();
        HidenBigNative();
        Backend.ShowBanner(msg);
    }

    public void HidenBanner() => Backend.HideBanner();

    /// <summary>Hides the big native advert and the banner, then shows the big native advert when one is available.</summary>
    public void ShowBigNative()
    {
        if (IsHuaweiTestChannel())
            return;
        if (!IsBigNativeFlag())
            return;
        HidenBigNative();
        HidenBanner();
        Backend.showBigNative();
    }

    public void HidenBigNative() => Backend.hideBigNative();

    public void ShowBigNativeInters()
    {
        if (IsNativeIntersFlag())
            Backend.showNativeInters();
    }

    public void ShowSplash() => Backend.ShowSplash();

    public void ShowFloatIcon(float x, float y) => Backend.ShowFloatIcon(x, y);

    public void HidenFloatIcon() => Backend.HideFloatIcon();

    public void OpenMoreGame() => Backend.OpenMoreGame();

    // ---- Account and application ----

    public void Login()
    {
        if (SdkBridge.loggedIn)
        {
            Log.Info("玩家已经登录");
            return;
        }
        Backend.Login();
    }

    /// <summary>Logs out when logged in; the logged-in flag stays set either way.</summary>
    public void LogOut()
    {
        if (SdkBridge.loggedIn)
            Backend.Logout();
    }

    public void SwitchAccount() => Backend.switchAccount();

    public void Exit() => Backend.Exit();

    // ---- Data and analytics ----

    public void QueryGameData(string url, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SdkBridge.resourceListener = reply => callback(reply);
        Backend.queryGameData(url);
    }

    public void SetGameArchive(string id, string data, Action<string> callback)
    {
        SdkBridge.archiveListener = ArchiveListener(callback);
        Backend.setGameArchive(id, data);
    }

    public void GetGameArchive(string id, Action<string> callback)
    {
        SdkBridge.archiveListener = ArchiveListener(callback);
        Backend.getGameArchive(id);
    }

    public void ClearGameArchive(string id, Action<string> callback)
    {
        SdkBridge.archiveListener = ArchiveListener(callback);
        Backend.ClearGameArchive(id);
    }

    /// <summary>Asks whether <paramref name="str"/> holds a blocked word ("default" when it is missing or empty).</summary>
    public void GetBlockedWords(string? str, Action<bool, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SdkBridge.blockedWordsListener = (succeeded, containsBlocked) => callback(succeeded, containsBlocked);
        Backend.getBlockedWords(string.IsNullOrEmpty(str) ? "default" : str);
    }

    public void UmCustomeEvent(string eventName) => Backend.UmCustomEvent(eventName);

    public void UmCustomeEvents(string eventName, string str) => Backend.UmCustomEvents(eventName, str);

    public int RequestChannelValue() => Backend.requestChannelValue();

    public void SelectmutualPush() => Backend.CentermutualPush(2);

    public void CentermutualPush() => Backend.CentermutualPush(1);

    // ---- iOS services, straight to the iOS bridge whatever the backend ----

    public void CloudUpload(string key, string value) => IOSSDKManager.Instance.SetUpKeyValueICloudStoreWithKey(key, value);

    public string Cloudload(string key) => IOSSDKManager.Instance.GetKeyValueICloudStoreWithKey(key);

    public void Rate(string appId) => IOSSDKManager.Instance.ShowRating(appId);

    public void UmCustomEventIOS(string eventName, string json) => IOSSDKManager.Instance.ReportCustomEvents(eventName, json);

    public void GameCenter() => IOSSDKManager.Instance.GameCenter();

    public void ShowAchievementUI() => IOSSDKManager.Instance.ShowAchievementUI();

    public void SetAchievementProgress(string achievementId, float progress) =>
        IOSSDKManager.Instance.SetAchievementProgress(achievementId, progress);

    /// <summary>The back key (Escape) on an Android device, and the Home key anywhere, ask the SDK to exit.</summary>
    public void OnFrame()
    {
        var input = Engine.Input;
        if (Engine.Native.Platform == DevicePlatform.Android && input.KeyWentDown(Key.Escape))
            Exit();
        if (input.KeyWentDown(Key.Home))
            Exit();
    }

    internal static void ForgetInstance() => _instance = null;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
        Engine.RequestQuit();
    }

    private static readonly Action<string> IgnoreResult = static _ => { };

    private static Action<string> RewardListener(Action? success, Action? fail) => success is null && fail is null ? IgnoreResult : code =>
    {
        if (code == "1")
            success?.Invoke();
        else if (code == "0")
            fail?.Invoke();
    };

    /// <summary>The reply is a JSON object whose "gameArchive" member, as text, goes to the callback; anything else is an error of that delivery.</summary>
    private static Action<string> ArchiveListener(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return reply =>
        {
            string archive;
            try
            {
                using var document = JsonDocument.Parse(reply);
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("gameArchive", out var value))
                {
                    Log.Error($"Archive reply \"{LogText.Escape(reply)}\" dropped: it is not a JSON object with \"gameArchive\".");
                    return;
                }
                archive = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
            }
            catch (JsonException ex)
            {
                Log.Error($"Archive reply \"{LogText.Escape(reply)}\" dropped: it is not valid JSON ({LogText.Escape(ex.Message)}).");
                return;
            }
            callback(archive);
        };
    }

    private static bool IsHuaweiTestChannel() => GameSetting.Instance.IsHuaweiTest();
}
