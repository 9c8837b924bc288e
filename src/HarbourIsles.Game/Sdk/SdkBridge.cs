using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The process-wide side of the SDK: the one backend, the listener slots through which results come
/// back, the two login flags and the receiver of the Android side's messages. A slot holds at most
/// one listener: registering replaces the one before, nothing ever clears it, and a listener stays
/// in place after it has been called.
/// </summary>
public static class SdkBridge
{
    private static SdkBackend? _backend;
    private static SdkBuild _build = SdkBuild.Desktop;

    /// <summary>Rewarded-video result codes ("1" rewarded, "0" not).</summary>
    public static Action<string>? rewardVideoListener;

    /// <summary>Interstitial result codes ("106" closed).</summary>
    public static Action<string>? intersClosedListener;

    public static Action? initSucceededListener;

    public static Action? initFailedListener;

    public static Action? loginSucceededListener;

    public static Action? loginFailedListener;

    public static Action? loggedOutListener;

    public static Action? accountSwitchedListener;

    /// <summary>The reply text of a game-data query.</summary>
    public static Action<string>? resourceListener;

    /// <summary>The reply text of an archive request.</summary>
    public static Action<string>? archiveListener;

    /// <summary>(request succeeded, text contains a blocked word).</summary>
    public static Action<bool, bool>? blockedWordsListener;

    /// <summary>Set once a login succeeded; nothing sets it back.</summary>
    public static bool loggedIn;

    /// <summary>Set the first time the splash is requested at start, so that happens once per process.</summary>
    public static bool loginPrompted;

    /// <summary>The latest request that left for the SDK's side, as a short text for the SDK test panels; "" before any.</summary>
    public static string LastRequest { get; private set; } = "";

    /// <summary>The latest answer that came back from the SDK's side, as a short text; "" before any.</summary>
    public static string LastAnswer { get; private set; } = "";

    /// <summary>Notes a request on its way out (outside text is escaped).</summary>
    public static void NoteRequest(string request) => LastRequest = LogText.Escape(request);

    /// <summary>Notes an answer that came in (outside text is escaped).</summary>
    public static void NoteAnswer(string answer) => LastAnswer = LogText.Escape(answer);

    /// <summary>
    /// The build this process stands for. The host sets it before anything asks for the backend; once
    /// the backend is chosen it stays, and a later setting is refused with an error line.
    /// </summary>
    public static SdkBuild Build
    {
        get => _build;
        set
        {
            if (_backend is not null && value != _build)
            {
                Log.Error($"The SDK backend was already chosen for a {_build} build; it stays.");
                return;
            }
            _build = value;
        }
    }

    /// <summary>The current backend, chosen on the first request for it and kept for the rest of the process.</summary>
    public static SdkBackend Backend => _backend ??= ChooseBackend();

    /// <summary>Makes sure the receiver of the Android side's messages exists.</summary>
    public static SdkMessageReceiver EnsureMessageReceiver() => SdkMessageReceiver.EnsureExists();

    /// <summary>Back to the program-start state: no backend, empty slots, both flags down.</summary>
    internal static void ResetProcessWideState()
    {
        _backend = null;
        _build = SdkBuild.Desktop;
        rewardVideoListener = null;
        intersClosedListener = null;
        initSucceededListener = null;
        initFailedListener = null;
        loginSucceededListener = null;
        loginFailedListener = null;
        loggedOutListener = null;
        accountSwitchedListener = null;
        resourceListener = null;
        archiveListener = null;
        blockedWordsListener = null;
        loggedIn = false;
        loginPrompted = false;
        LastRequest = "";
        LastAnswer = "";
    }

    private static SdkBackend ChooseBackend()
    {
        switch (_build)
        {
            case SdkBuild.NoAd:
                return new SDKInterfaceNoAd();
            case SdkBuild.Ios:
                return new SDKInterfaceIOS();
            case SdkBuild.Android:
                // The Android build's rule: the channel of the scene decides, once.
                return GameSetting.Instance.IsNoAd() ? new SDKInterfaceNoAd() : new SDKInterfaceAndroid();
            default:
                return new SDKInterfaceDefault();
        }
    }
}
