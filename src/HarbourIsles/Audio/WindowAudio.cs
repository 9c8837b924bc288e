using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Window;
using Raylib_cs;

namespace HarbourIsles.Audio;

/// <summary>
/// The window's sound: opens the audio device (or settles for silence, with one information line),
/// plays the engine's one-shot requests every frame and closes the device with everything loaded on it.
/// </summary>
internal sealed class WindowAudio : IDisposable
{
    public const string NoDeviceMessage = "No audio device; the game runs silent.";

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
        // Without a device the library warns in its own words; the information line below says it once, in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(WindowHost.WindowLibraryTraceLevel);
        bool ready = Raylib.IsAudioDeviceReady();
        engine.Audio.IsDeviceAvailable = ready;
        if (!ready)
        {
            Log.Info(NoDeviceMessage);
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
