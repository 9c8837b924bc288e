using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.NativeOutput;
using HarbourIsles.Window;
using Raylib_cs;

namespace HarbourIsles.Audio;

/// <summary>
/// The window's sound: opens the audio device (or settles for silence, with one start-up line),
/// plays the engine's one-shot requests every frame and closes the device with everything loaded on it.
/// </summary>
internal sealed class WindowAudio : IDisposable
{
    public const string NoDeviceMessage = "No audio device; the game runs silent.";

    /// <summary>Marks what native code wrote to standard error while the device opened.</summary>
    public const string NativeLinePrefix = "Opening the audio device: ";

    private readonly GameEngine _engine;
    private readonly OneShotPlayer? _player;
    private bool _closed;

    private WindowAudio(GameEngine engine, OneShotPlayer? player)
    {
        _engine = engine;
        _player = player;
    }

    /// <summary>Opens the device and tells the engine whether there is one, so requests are queued only when they can be played.</summary>
    public static WindowAudio Open(GameEngine engine)
    {
        // Which device and backend the library found, or why it found none, is worth having in the log
        // file; without a sound device the sound system also complains straight to standard error,
        // which is caught and goes there too. The console only hears the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        var nativeLines = NativeErrorCapture.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(WindowHost.WindowLibraryTraceLevel);
        foreach (string line in nativeLines)
            Log.Info(NativeLinePrefix + LogText.Escape(line));
        bool ready = Raylib.IsAudioDeviceReady();
        engine.Audio.IsDeviceAvailable = ready;
        if (!ready)
        {
            Log.Startup(NoDeviceMessage);
            return new WindowAudio(engine, null);
        }
        return new WindowAudio(engine, new OneShotPlayer(new RaylibSoundDevice()));
    }

    public void PlayPending()
    {
        if (!_closed)
            _player?.PlayPending(_engine.Audio);
    }

    /// <summary>Unloads every sound and closes the device; call before the window closes.</summary>
    public void Dispose()
    {
        _engine.Audio.IsDeviceAvailable = false;
        if (_player is null || _closed)
            return;
        _closed = true;
        _player.Dispose();
        Raylib.CloseAudioDevice();
    }
}
