namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The backend of the advert-free channel: it shows nothing and grants every rewarded video at
/// once. Every flag reads true, so the facade's gates let requests through to it.
/// </summary>
public sealed class SDKInterfaceNoAd : SdkBackendWithoutServices
{
    public override void ShowReward()
    {
        SdkBridge.NoteAnswer("advert-free channel: 1");
        SdkBridge.rewardVideoListener?.Invoke("1");
    }

    public override bool getBigNativeFlag() => true;

    public override bool getIntersFlag() => true;

    public override bool getVideoFlag() => true;

    public override bool isSupportExit() => true;

    public override bool getNativeIntersFlag() => true;

    public override bool getHiddenVideoFlag() => true;
}
