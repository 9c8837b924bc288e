/*
 * Stands in for the native iOS library. Commands append their own name, and any arguments
 * separated by spaces, to Calls, which tests compare as a whole list. Cloud writes and reads share
 * one dictionary that a test may also fill directly. The flag getters and GetResult leave no entry
 * in Calls.
 */
using System.Globalization;
using HarbourIsles.Engine.Native;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>An iOS native side that records its calls and keeps a cloud store in memory.</summary>
internal sealed class RecordingIosSide : IIosNativeSide
{
    public List<string> Calls { get; } = new();

    public Dictionary<string, string> Cloud { get; } = new();

    /// <summary>
    /// Decides the answer of GetRewradVideoFlag; false unless a test sets it.
    /// </summary>
    public bool VideoReady { get; set; }

    public void OrbSDKInit() => Calls.Add(nameof(OrbSDKInit));
    public void OrbSDKLogin() => Calls.Add(nameof(OrbSDKLogin));
    public void OrbSDKLogOut() => Calls.Add(nameof(OrbSDKLogOut));
    public void OrbSDKSwitchAccount() => Calls.Add(nameof(OrbSDKSwitchAccount));
    public void OrbSdkShowBanner() => Calls.Add(nameof(OrbSdkShowBanner));
    public void OrbSdkHiddenBanner() => Calls.Add(nameof(OrbSdkHiddenBanner));
    public void OrbSdkShowInters() => Calls.Add(nameof(OrbSdkShowInters));
    public void OrbSdkShowVideo() => Calls.Add(nameof(OrbSdkShowVideo));

    public void SetUpKeyValueICloudStoreWithKey(string key, string value)
    {
        Calls.Add($"{nameof(SetUpKeyValueICloudStoreWithKey)} {key} {value}");
        Cloud[key] = value;
    }

    public string GetKeyValueICloudStoreWithKey(string key)
    {
        Calls.Add($"{nameof(GetKeyValueICloudStoreWithKey)} {key}");
        // A key that was not stored gives an empty string rather than an exception, and the read
        // is recorded either way.
        return Cloud.GetValueOrDefault(key, "");
    }

    public void ShowRating(string appId) => Calls.Add($"{nameof(ShowRating)} {appId}");
    public void ReportCustomEvents(string eventName, string jsontext) => Calls.Add($"{nameof(ReportCustomEvents)} {eventName} {jsontext}");
    /// <summary>
    /// Echoes its index without recording it, so an answer from here can be told from the 0
    /// returned when no native side is set.
    /// </summary>
    public int GetResult(int index) => index;
    public void GameCenter() => Calls.Add(nameof(GameCenter));
    public void ShowAchievementUI() => Calls.Add(nameof(ShowAchievementUI));
    /// <summary>
    /// The invariant culture keeps the text the same on each machine: 1f is written as "1" and 0.5f
    /// as "0.5", not "0,5".
    /// </summary>
    public void SetAchievementProgress(string achievementId, float progress) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"{nameof(SetAchievementProgress)} {achievementId} {progress}"));
    public void ShowNativeAd() => Calls.Add(nameof(ShowNativeAd));
    public void HiddenNativeAd() => Calls.Add(nameof(HiddenNativeAd));
    public bool GetSplashFlag() => false;
    public bool GetIntersFlag() => false;
    public bool GetBannerFlag() => false;
    public bool GetRewradVideoFlag() => VideoReady;
    public bool GetNativeFlag() => false;
}
