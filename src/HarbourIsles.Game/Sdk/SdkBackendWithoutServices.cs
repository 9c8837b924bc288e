/*
 * Gives a derived backend a complete set of inert members, so it overrides just the services it
 * can really reach. The class is abstract and its members are virtual, so an instance is a
 * subclass and an override is what callers of SdkBackend reach. A request that lands in one of
 * these bodies ends silently: nothing is logged or noted in SdkBridge, and no listener slot is
 * called.
 */
namespace HarbourIsles.Game.Sdk;

/// <summary>
/// A backend in which every request does nothing, every flag reads false and the channel value is
/// 0: the ground the backends without a native side for some services build on.
/// </summary>
public abstract class SdkBackendWithoutServices : SdkBackend
{
    public virtual void Login()
    {
    }

    public virtual void Logout()
    {
    }

    public virtual void ShowBanner(string msg)
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual void ShowSplash()
    {
    }

    public virtual void ShowInters()
    {
    }

    /// <summary>
    /// No result code reaches SdkBridge.rewardVideoListener from this body, so a caller waiting for
    /// "1" or "0" hears nothing unless an override reports it.
    /// </summary>
    public virtual void ShowReward()
    {
    }

    public virtual void Exit()
    {
    }

    public virtual void queryGameData(string Url)
    {
    }

    public virtual void Openforum()
    {
    }

    /// <summary>
    /// Flags are answered by return value, not through a listener, so the caller has its false at
    /// once.
    /// </summary>
    public virtual bool getBigNativeFlag() => false;

    public virtual bool getIntersFlag() => false;

    public virtual bool getVideoFlag() => false;

    public virtual void showBigNative()
    {
    }

    public virtual void hideBigNative()
    {
    }

    public virtual void checkBigNative()
    {
    }

    public virtual void OpenMoreGame()
    {
    }

    public virtual bool isSupportExit() => false;

    public virtual void UmCustomEvent(string eventName)
    {
    }

    public virtual bool getNativeIntersFlag() => false;

    public virtual void showNativeInters()
    {
    }

    public virtual void switchAccount()
    {
    }

    public virtual void setVibrator(int vibratorTime)
    {
    }

    public virtual void UmRegisterEvent(string eventName)
    {
    }

    public virtual void UmCustomEvents(string eventName, string str)
    {
    }

    public virtual void setGameArchive(string GameArchiveVersion, string data)
    {
    }

    /// <summary>
    /// Returns nothing; this body leaves SdkBridge.archiveListener uncalled.
    /// </summary>
    public virtual void getGameArchive(string GameArchiveVersion)
    {
    }

    public virtual void ClearGameArchive(string gameArchiveVersion)
    {
    }

    public virtual bool getHiddenVideoFlag() => false;

    public virtual void ShowHiddenVideo()
    {
    }

    public virtual void ShowFloatIcon(float posx, float posy)
    {
    }

    public virtual void HideFloatIcon()
    {
    }

    public virtual void CentermutualPush(int valueType)
    {
    }

    public virtual void getBlockedWords(string words)
    {
    }

    public virtual int requestChannelValue() => 0;
}
