namespace HarbourIsles.Engine.Native;

/// <summary>
/// The iOS native functions the game calls. Answers that take time come back as messages to a named
/// scene object (<see cref="MessageDelivery"/>). Any call may throw; callers catch at their edge.
/// </summary>
public interface IIosNativeSide
{
    void OrbSDKInit();
    void OrbSDKLogin();
    void OrbSDKLogOut();
    void OrbSDKSwitchAccount();
    void OrbSdkShowBanner();
    void OrbSdkHiddenBanner();
    void OrbSdkShowInters();
    void OrbSdkShowVideo();
    void SetUpKeyValueICloudStoreWithKey(string key, string value);
    string GetKeyValueICloudStoreWithKey(string key);
    void ShowRating(string appId);
    void ReportCustomEvents(string eventName, string jsontext);
    int GetResult(int index);
    void GameCenter();
    void ShowAchievementUI();
    void SetAchievementProgress(string achievementId, float progress);
    void ShowNativeAd();
    void HiddenNativeAd();
    bool GetSplashFlag();
    bool GetIntersFlag();
    bool GetBannerFlag();
    bool GetRewradVideoFlag();
    bool GetNativeFlag();
}
