namespace HarbourIsles.Game.Sdk;

/// <summary>Which build a run stands for; it decides the SDK bridge's backend the first time one is needed.</summary>
public enum SdkBuild
{
    /// <summary>A desktop build: the default backend, whose adverts are the mock canvases.</summary>
    Desktop,

    /// <summary>A build without adverts of any channel.</summary>
    NoAd,

    /// <summary>The Android build: the channel of the scene's game setting picks the advert-free or the Android backend.</summary>
    Android,

    /// <summary>The iOS build: the iOS backend.</summary>
    Ios,
}
