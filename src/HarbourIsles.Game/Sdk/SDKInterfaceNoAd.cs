namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The backend of the advert-free channel: it shows nothing and grants every rewarded video at
/// once. Every flag reads true, so the facade's gates let requests through to it.
/// </summary>
public sealed class SDKInterfaceNoAd : SdkBackend
{
    public void Login()
    {
    }

    public void Logout()
    {
    }

    public void ShowBanner(string msg)
    {
    }

    public void HideBanner()
    {
    }

    public void ShowSplash()
    {
    }

    public void ShowInters()
    {
    }

    public void ShowReward() => SdkBridge.rewardVideoListener?.Invoke("1");

    public void Exit()
    {
    }

    public void queryGameData(string Url)
    {
    }

    public void Openforum()
    {
    }

    public bool getBigNativeFlag() => true;

    public bool getIntersFlag() => true;

    public bool getVideoFlag() => true;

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

    public void UmCustomEvent(string eventName)
    {
    }

    public bool getNativeIntersFlag() => true;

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

    public bool getHiddenVideoFlag() => true;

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
