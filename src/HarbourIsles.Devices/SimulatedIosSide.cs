using System.Globalization;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;

namespace HarbourIsles.Devices;

/// <summary>
/// Our stand-in for the native side of an iOS build. It answers as the iOS SDK and the system
/// services would, always through one-string messages to the object "OSEvent" on a later frame: a
/// login answers "200" (or "0" when set to fail), a video answers when it has been watched, Game
/// Center answers "1". Its cloud key-value store is a file of the data folder; adverts come from its
/// own stock and screen, and every call in and answer out is written to the log.
/// </summary>
public sealed class SimulatedIosSide : IIosNativeSide
{
    public const string AnswerObject = "OSEvent";
    public const string CloudFileName = "device-ios-cloud.json";
    public const string AnalyticsFileName = "device-ios-analytics.jsonl";

    private readonly GameEngine _engine;
    private readonly DeviceSettings _settings;
    private readonly KeyValueFile _cloud;
    private readonly AnalyticsFile _analytics;

    public SimulatedIosSide(GameEngine engine, DeviceSettings settings, string dataDirectory)
    {
        _engine = engine;
        _settings = settings;
        Screen = new PhoneScreen(engine, "iPhone");
        Stock = new AdvertStock(() => engine.Time.UnscaledTimeExact, seed: 6002) { FillPercent = settings.FillPercent };
        _cloud = new KeyValueFile(Path.Combine(dataDirectory, CloudFileName));
        _analytics = new AnalyticsFile(Path.Combine(dataDirectory, AnalyticsFileName));
        engine.Native.Network = settings.NetworkOn ? NetworkReach.LocalNetwork : NetworkReach.None;
    }

    public PhoneScreen Screen { get; }

    public AdvertStock Stock { get; }

    /// <summary>The latest call of the game, as the log shows it; "" before the first.</summary>
    public string LastIn { get; private set; } = "";

    /// <summary>The latest answer to the game, as the log shows it; "" before the first.</summary>
    public string LastOut { get; private set; } = "";

    public void OrbSDKInit() => In(nameof(OrbSDKInit));

    public void OrbSDKLogin()
    {
        In(nameof(OrbSDKLogin));
        Screen.Note(_settings.LoginSucceeds ? "Signed in with the player's account" : "Sign-in failed");
        Answer("LogoInCallBack", _settings.LoginSucceeds ? "200" : "0");
    }

    public void OrbSDKLogOut()
    {
        In(nameof(OrbSDKLogOut));
        Answer("LogoOutCallBack", "");
    }

    public void OrbSDKSwitchAccount() => In(nameof(OrbSDKSwitchAccount));

    public void OrbSdkShowBanner()
    {
        In(nameof(OrbSdkShowBanner));
        Screen.Show(Screen.Banner);
    }

    public void OrbSdkHiddenBanner()
    {
        In(nameof(OrbSdkHiddenBanner));
        Screen.Banner.Hide();
    }

    public void OrbSdkShowInters()
    {
        In(nameof(OrbSdkShowInters));
        // The iOS side sends no answer when an interstitial closes.
        if (Stock.Take(AdvertFormat.Interstitial))
            Screen.Show(Screen.Interstitial);
    }

    public void OrbSdkShowVideo()
    {
        In(nameof(OrbSdkShowVideo));
        if (!Stock.Take(AdvertFormat.RewardedVideo))
            return;
        // A skipped video gets no answer: any answer would count as watched.
        Screen.PlayVideo(_settings.VideoSeconds, () => Answer("ShowVideoCallBack", "1"), static () => { });
    }

    public void SetUpKeyValueICloudStoreWithKey(string key, string value)
    {
        In(nameof(SetUpKeyValueICloudStoreWithKey) + " " + key);
        _cloud.Set(key, value);
    }

    public string GetKeyValueICloudStoreWithKey(string key)
    {
        In(nameof(GetKeyValueICloudStoreWithKey) + " " + key);
        return _cloud.Get(key) ?? "";
    }

    public void ShowRating(string appId)
    {
        In(nameof(ShowRating) + " " + appId);
        Screen.Note("The rating sheet would open for app " + appId);
    }

    public void ReportCustomEvents(string eventName, string jsontext)
    {
        In(nameof(ReportCustomEvents) + " " + eventName);
        _analytics.Append(DateTime.Now, eventName, jsontext.Length == 0 ? null : jsontext);
    }

    public int GetResult(int index)
    {
        In(nameof(GetResult) + " " + index.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    public void GameCenter()
    {
        In(nameof(GameCenter));
        Screen.Note("Game Center: signed in");
        Answer("GameCenterCallBack", "1");
    }

    public void ShowAchievementUI()
    {
        In(nameof(ShowAchievementUI));
        Screen.Note("The achievements would open here");
    }

    public void SetAchievementProgress(string achievementId, float progress)
    {
        In(nameof(SetAchievementProgress) + " " + achievementId + " " + progress.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowNativeAd()
    {
        In(nameof(ShowNativeAd));
        if (Stock.Take(AdvertFormat.BigNative))
            Screen.Show(Screen.BigNative);
    }

    public void HiddenNativeAd()
    {
        In(nameof(HiddenNativeAd));
        Screen.BigNative.Hide();
    }

    public bool GetSplashFlag() => true;

    public bool GetIntersFlag() => Stock.IsAvailable(AdvertFormat.Interstitial);

    public bool GetBannerFlag() => true;

    public bool GetRewradVideoFlag() => Stock.IsAvailable(AdvertFormat.RewardedVideo);

    public bool GetNativeFlag() => Stock.IsAvailable(AdvertFormat.BigNative);

    private void In(string call)
    {
        LastIn = LogText.Escape(call);
        Log.Info("iOS side <- game: " + LastIn);
    }

    private void Answer(string method, string message)
    {
        LastOut = method + "(\"" + LogText.Escape(message) + "\")";
        Log.Info("iOS side -> game: " + LastOut);
        _engine.Messages.Send(AnswerObject, method, message);
    }
}
