using HarbourIsles.CommandLine;
using HarbourIsles.Devices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Session;

/// <summary>
/// The SDK side a run stands for, as <c>--sdk</c> chose it, set up once per process before the
/// game starts: the build the SDK bridge takes its backend from, the platform, the network, and for
/// the phone builds our simulated phone behind the native interfaces.
/// </summary>
internal sealed class SdkSide : IDisposable
{
    private readonly OperatingSystemNetwork? _network;

    private SdkSide(SdkOption option, SimulatedAndroidDevice? android, SimulatedIosSide? ios, OperatingSystemNetwork? network)
    {
        Option = option;
        Android = android;
        Ios = ios;
        _network = network;
    }

    public SdkOption Option { get; }

    public SimulatedAndroidDevice? Android { get; }

    public SimulatedIosSide? Ios { get; }

    /// <summary>The simulated phone's screen, when the run stands for a phone build.</summary>
    public PhoneScreen? PhoneScreen => Android?.Screen ?? Ios?.Screen;

    public static SdkSide Attach(GameEngine engine, CommandLineOptions options, string dataDirectory)
    {
        GameSetting.HostChannel = options.Channel;
        switch (options.Sdk)
        {
            case SdkOption.Android:
            {
                SdkBridge.Build = SdkBuild.Android;
                engine.Native.Platform = DevicePlatform.Android;
                var device = new SimulatedAndroidDevice(engine, LoadSettings(options, dataDirectory), dataDirectory);
                device.Screen.Unattended = IsUnattended(options);
                engine.Native.AndroidActivity = device;
                Log.Info("SDK: the Android build's backend over the simulated Android device (F6 network, F7 advert fill, Escape the back key).");
                return new SdkSide(options.Sdk, device, null, null);
            }
            case SdkOption.Ios:
            {
                SdkBridge.Build = SdkBuild.Ios;
                engine.Native.Platform = DevicePlatform.Ios;
                var side = new SimulatedIosSide(engine, LoadSettings(options, dataDirectory), dataDirectory);
                side.Screen.Unattended = IsUnattended(options);
                engine.Native.Ios = side;
                Log.Info("SDK: the iOS backend over the simulated iOS side.");
                return new SdkSide(options.Sdk, null, side, null);
            }
            case SdkOption.NoAd:
                SdkBridge.Build = SdkBuild.NoAd;
                Log.Info("SDK: the advert-free backend.");
                return new SdkSide(options.Sdk, null, null, new OperatingSystemNetwork(engine));
            default:
                SdkBridge.Build = SdkBuild.Desktop;
                Log.Info("SDK: the default backend with stand-in adverts.");
                return new SdkSide(options.Sdk, null, null, new OperatingSystemNetwork(engine));
        }
    }

    public void Dispose() => _network?.Dispose();

    // With nobody to press a button (a plain headless run), the phone's adverts close themselves.
    private static bool IsUnattended(CommandLineOptions options) => options.Headless && !options.UsesScriptedPlayer;

    private static DeviceSettings LoadSettings(CommandLineOptions options, string dataDirectory) =>
        DeviceSettings.Load(dataDirectory, options.DeviceSettings);
}
