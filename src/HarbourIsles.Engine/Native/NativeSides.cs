namespace HarbourIsles.Engine.Native;

/// <summary>
/// What the device around the game offers: which platform the run stands for, its network, and the
/// native sides the game's bridges talk to. The host fills it in before the game starts; a side left
/// empty is a build without that native code.
/// </summary>
public sealed class NativeSides
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>The internet reachability; the host keeps it up to date.</summary>
    public NetworkReach Network { get; set; } = NetworkReach.LocalNetwork;

    /// <summary>The phone's activity object, when the run stands for an Android build that has one.</summary>
    public IAndroidActivity? AndroidActivity { get; set; }

    /// <summary>The iOS native functions, when the run stands for an iOS build.</summary>
    public IIosNativeSide? Ios { get; set; }

    /// <summary>Until when, in real seconds of the engine, the phone vibrates; the host shakes the view meanwhile.</summary>
    public double ShakeUntil { get; set; } = double.NegativeInfinity;

    /// <summary>Whether the internet can be reached at all, by mobile data or a local network.</summary>
    public bool IsNetworkReachable => Network is NetworkReach.MobileData or NetworkReach.LocalNetwork;
}
