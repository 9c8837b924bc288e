namespace HarbourIsles.CommandLine;

/// <summary>Which build's SDK side a run stands for, as <c>--sdk</c> chose.</summary>
internal enum SdkOption
{
    /// <summary>The default backend: the stand-in advert canvases in the window.</summary>
    Default,

    /// <summary>The advert-free backend.</summary>
    NoAd,

    /// <summary>The Android build's rule over the simulated Android device.</summary>
    Android,

    /// <summary>The iOS backend over the simulated iOS side.</summary>
    Ios,
}
