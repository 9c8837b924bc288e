/*
 * Builds the fixture that the device tests share: a headless engine, one simulated phone of the
 * chosen kind, and the SDK facade started on top. The constructor's order matters, because the
 * facade is reached through static members and must find the build and the phone already in place.
 * Only one scene should be alive at a time, as creating or disposing one resets process-wide
 * state.
 */
using HarbourIsles.Devices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Tests.Devices;

/// <summary>The game's SDK facade over a simulated phone, headless, with the phone's files in a folder of their own.</summary>
internal sealed class PhoneScene : IDisposable
{
    public PhoneScene(SdkBuild build, DeviceSettings? settings = null, bool unattended = false)
    {
        GameProcess.ResetProcessWideState();
        Host = new HeadlessHost(new HeadlessHostOptions { BuildList = GameBuild.SceneNames });
        GameProcess.RunOn(Host.Engine);
        SdkBridge.Build = build;
        settings ??= new DeviceSettings();
        if (build == SdkBuild.Ios)
        {
            Ios = new SimulatedIosSide(Engine, settings, Folder);
            Ios.Screen.Unattended = unattended;
            Engine.Native.Ios = Ios;
            Engine.Native.Platform = DevicePlatform.Ios;
        }
        else
        {
            Android = new SimulatedAndroidDevice(Engine, settings, Folder);
            Android.Screen.Unattended = unattended;
            Engine.Native.AndroidActivity = Android;
            Engine.Native.Platform = DevicePlatform.Android;
        }
        // Read only for its effect: the manager has to come up after the platform and device are
        // set, or it would start without a phone to talk to.
        _ = SDKManager.Instance;
        // The phone's start-up message arrives on the first frame.
        Host.StepFrames(1);
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the folder exists when the phone is
    /// given it.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("harbour-isles-phone-").FullName;

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public CapturedLog Log => Host.Log;

    public SimulatedAndroidDevice? Android { get; }

    public SimulatedIosSide? Ios { get; }

    /// <summary>
    /// The constructor fills exactly one of Android and Ios, so the fallback is non-null whenever
    /// Android is null.
    /// </summary>
    public PhoneScreen Screen => Android?.Screen ?? Ios!.Screen;

    public SDKManager Sdk => SDKManager.Instance;

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        GameProcess.ResetProcessWideState();
        Directory.Delete(Folder, recursive: true);
    }
}
