namespace HarbourIsles.CommandLine;

/// <summary>Which advertising backend the command line asked for.</summary>
internal enum SdkOption
{
    Default,
    NoAd,
    AndroidSim,
}
