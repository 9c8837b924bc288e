namespace HarbourIsles.Game.Sdk;

/// <summary>
/// One way of reaching the publisher's SDK: the phone's activity, the iOS native side, nothing at
/// all, or the mock canvases of a desktop run. The SDK bridge holds one for the whole process.
/// </summary>
public interface SdkBackend
{
    void Login();

    void Logout();

    void ShowBanner(string msg);

    void HideBanner();

    void ShowSplash();

    void ShowInters();

    void ShowReward();

    void Exit();

    void queryGameData(string Url);

    void Openforum();

    bool getBigNativeFlag();

    bool getIntersFlag();

    bool getVideoFlag();

    void showBigNative();

    void hideBigNative();

    void checkBigNative();

    void OpenMoreGame();

    bool isSupportExit();

    void UmCustomEvent(string eventName);

    bool getNativeIntersFlag();

    void showNativeInters();

    void switchAccount();

    void setVibrator(int vibratorTime);

    void UmRegisterEvent(string eventName);

    void UmCustomEvents(string eventName, string str);

    void setGameArchive(string GameArchiveVersion, string data);

    void getGameArchive(string GameArchiveVersion);

    void ClearGameArchive(string gameArchiveVersion);

    bool getHiddenVideoFlag();

    void ShowHiddenVideo();

    void ShowFloatIcon(float posx, float posy);

    void HideFloatIcon();

    void CentermutualPush(int valueType);

    void getBlockedWords(string words);

    int requestChannelValue();
}
