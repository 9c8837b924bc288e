using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>A game test host whose SDK stands for a chosen build, with a recording phone activity and, if asked, a scene channel.</summary>
internal sealed class SdkScene : IDisposable
{
    public SdkScene(SdkBuild build, GameSetting.ChannelType? channel = null)
    {
        Host = new GameTestHost();
        SdkBridge.Build = build;
        Engine.Native.AndroidActivity = Activity;
        if (build == SdkBuild.Android)
            Engine.Native.Platform = DevicePlatform.Android;
        if (channel is GameSetting.ChannelType value)
            Engine.Objects.Create("GameSetting").AddConfigured<GameSetting>(s => s.appChannelType = value);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public CapturedLog Log => Host.Log;

    public RecordingActivity Activity { get; } = new();

    public SDKManager Sdk => SDKManager.Instance;

    /// <summary>Delivers an Android message to the receiver on the next frame, as the phone would.</summary>
    public void Receive(string json)
    {
        SdkBridge.EnsureMessageReceiver();
        Engine.Messages.Send(SdkMessageReceiver.OBJECT_NAME, nameof(SdkMessageReceiver.recieveMessageFromAndroid), json);
        Host.StepFrames(1);
    }

    public int ErrorCount => Log.Lines.Count(l => l.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
