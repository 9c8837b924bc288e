namespace HarbourIsles.Devices;

/// <summary>The advert formats a simulated phone keeps in stock, each with its own cool-down.</summary>
public enum AdvertFormat
{
    RewardedVideo,
    HiddenVideo,
    Interstitial,
    NativeInterstitial,
    BigNative,
}
