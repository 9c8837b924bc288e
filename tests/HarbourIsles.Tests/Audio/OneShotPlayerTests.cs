/*
 * Tests the player that takes the engine's queued one-shot sounds and plays them through a sound
 * device. On a clip's first request the player uploads it once and makes aliases of the upload as
 * voices, so the same sound can overlap itself; later requests take the voices in turn. The engine
 * side comes from a headless host, and a recording device stands in for the hardware, logging
 * loads, plays and unloads. Some tests queue through an AudioOutput and call PlayPending, while
 * others hand requests straight to Play.
 */
using HarbourIsles.Audio;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Tests.Audio;

public sealed class OneShotPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingSoundDevice _device = new();
    private readonly OneShotPlayer _player;
    private readonly AudioOutput _output;

    public OneShotPlayerTests()
    {
        // The clips have to be registered before a test looks one up by name.
        SoundTable.RegisterInto(_host.Engine.Audio.Clips);
        // A headless host has no sound hardware, so the engine is told that a device is there.
        _host.Engine.Audio.IsDeviceAvailable = true;
        _player = new OneShotPlayer(_device);
        _output = _host.Engine.Objects.Create("Speaker").Add<AudioOutput>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expects a registered name; for another, Find's result is passed on without a null check.
    /// </summary>
    private AudioClip Clip(string name) => _host.Engine.Audio.Clips.Find(name)!;

    [Fact]
    public void Overlapping_requests_of_one_clip_play_on_distinct_voices_of_one_upload()
    {
        _output.Volume = 0.5f;
        _host.Engine.Audio.MasterVolume = 0.8f;
        _output.PlayOnce(Clip(SoundTable.Coins));
        _output.PlayOnce(Clip(SoundTable.Coins), 0.5f);
        _player.PlayPending(_host.Engine.Audio);

        Assert.Equal(["load Coins"], _device.Loads);
        Assert.Equal(2, _device.Plays.Count);
        Assert.NotEqual(_device.Plays[0].Voice, _device.Plays[1].Voice);
        Assert.All(_device.Plays, play => Assert.True(_device.IsAlias(play.Voice)));

        // Output and master volume are applied once, by the engine.
        Assert.Equal(0.4f, _device.Plays[0].Volume, 5);
        // Output 0.5, master 0.8 and the request's own 0.5 multiply to 0.2. A player that applied
        // the volumes again would report less.
        Assert.Equal(0.2f, _device.Plays[1].Volume, 5);
        Assert.Equal(0, _host.Engine.Audio.QueuedCount);
    }

    [Fact]
    public void Voices_are_taken_in_turn_and_the_ring_wraps_after_every_voice_played_once()
    {
        // The bound is inclusive, so this plays one request more than there are voices, and the
        // last one lands on the first voice again.
        for (int i = 0; i <= OneShotPlayer.VoicesPerClip; i++)
            _player.Play(new OneShotRequest(Clip(SoundTable.Pop), 1f, 0));

        var voices = _device.Plays.ConvertAll(play => play.Voice);
        Assert.Equal(OneShotPlayer.VoicesPerClip, voices.Distinct().Count());
        Assert.Equal(voices[0], voices[^1]);
    }

    [Fact]
    public void Each_clip_is_uploaded_once_with_its_own_voices()
    {
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 0));
        _player.Play(new OneShotRequest(Clip(SoundTable.Sword), 1f, 0));
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 1));

        Assert.Equal(["load Coins", "load Sword"], _device.Loads);
        Assert.Equal(2, _player.ClipCount);
        // Voices are aliases with handles of their own, so the sounds behind them are compared to
        // tell clips apart.
        Assert.NotEqual(_device.SoundOf(_device.Plays[0].Voice), _device.SoundOf(_device.Plays[1].Voice));
        Assert.Equal(_device.SoundOf(_device.Plays[0].Voice), _device.SoundOf(_device.Plays[2].Voice));
    }

    [Fact]
    public void A_clip_the_device_refuses_stays_silent_and_is_reported_once()
    {
        _device.RefusedClips.Add(SoundTable.Treasure);
        // A clip without samples is turned away before the device is asked, which is why no load
        // of it appears below.
        var empty = new AudioClip("Empty", 22050, ReadOnlySpan<float>.Empty);

        for (int i = 0; i < 3; i++)
        {
            _player.Play(new OneShotRequest(Clip(SoundTable.Treasure), 1f, i));
            _player.Play(new OneShotRequest(empty, 1f, i));
        }
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 3));

        // Treasure was requested three times but loaded once: the refusal is remembered, not
        // retried.
        Assert.Equal(["load Treasure", "load Coins"], _device.Loads);
        Assert.Single(_device.Plays);
        Assert.Single(_host.Log.Texts, text => text.Contains("\"Treasure\" could not be loaded", StringComparison.Ordinal));
        Assert.Single(_host.Log.Texts, text => text.Contains("\"Empty\" could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_aliases_the_sound_itself_is_the_one_voice()
    {
        _device.RefuseAliases = true;

        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 0));
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 0));

        Assert.Equal(2, _device.Plays.Count);
        Assert.All(_device.Plays, play => Assert.False(_device.IsAlias(play.Voice)));
    }

    [Fact]
    public void Requests_taken_while_muted_are_dropped()
    {
        // The request is queued before muting, so it is the player's turn that drops it. The queue
        // must still be emptied, or the sound would come out late after unmuting.
        _output.PlayOnce(Clip(SoundTable.Coins));
        _host.Engine.Audio.Muted = true;

        _player.PlayPending(_host.Engine.Audio);

        Assert.Empty(_device.Plays);
        Assert.Equal(0, _host.Engine.Audio.QueuedCount);
    }

    [Fact]
    public void Closing_unloads_every_alias_before_the_sounds_and_each_only_once()
    {
        // Whoosh is loaded without aliases and plays on the sound itself, so closing must not
        // unload that handle both as a voice and as a sound.
        _device.RefuseAliases = true;
        _player.Play(new OneShotRequest(Clip(SoundTable.Whoosh), 1f, 0));
        _device.RefuseAliases = false;
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 0));
        _player.Play(new OneShotRequest(Clip(SoundTable.Pop), 1f, 0));

        _player.Dispose();
        _player.Dispose();
        // A request after closing is ignored, which keeps the play count at 3.
        _player.Play(new OneShotRequest(Clip(SoundTable.Coins), 1f, 1));

        // Coins and Pop have a full ring of aliases each and Whoosh has none; the 3 added below
        // are the sounds themselves.
        int aliases = 2 * OneShotPlayer.VoicesPerClip;
        Assert.Equal(aliases + 3, _device.Unloads.Count);
        Assert.All(_device.Unloads.GetRange(0, aliases), unload => Assert.StartsWith("alias", unload, StringComparison.Ordinal));
        Assert.All(_device.Unloads.GetRange(aliases, 3), unload => Assert.StartsWith("sound", unload, StringComparison.Ordinal));
        Assert.Equal(_device.Unloads.Count, _device.Unloads.Distinct().Count());
        Assert.Equal(3, _device.Plays.Count);
    }

    /// <summary>Hands out handles in order and records every call; sounds and aliases share one handle range, as on the real device.</summary>
    private sealed class RecordingSoundDevice : ISoundDevice
    {
        /// <summary>
        /// Indexed by handle, in step with _isAlias: both lists grow together, and a new handle is
        /// the last index.
        /// </summary>
        private readonly List<int> _soundOfHandle = new();
        private readonly List<bool> _isAlias = new();

        public List<string> Loads { get; } = new();

        public List<(int Voice, float Volume)> Plays { get; } = new();

        public List<string> Unloads { get; } = new();

        public HashSet<string> RefusedClips { get; } = new();

        public bool RefuseAliases { get; set; }

        public bool IsAlias(int handle) => _isAlias[handle];

        public int SoundOf(int handle) => _soundOfHandle[handle];

        public int LoadSound(AudioClip clip)
        {
            // Recorded before the refusal, so that tests can count failed attempts too.
            Loads.Add($"load {clip.Name}");
            if (RefusedClips.Contains(clip.Name))
                return -1;
            // A sound maps to its own handle: the count before adding equals the index it gets.
            _soundOfHandle.Add(_soundOfHandle.Count);
            _isAlias.Add(false);
            return _soundOfHandle.Count - 1;
        }

        public int LoadAlias(int sound)
        {
            if (RefuseAliases)
                return -1;
            _soundOfHandle.Add(sound);
            _isAlias.Add(true);
            return _soundOfHandle.Count - 1;
        }

        public void Play(int voice, float volume) => Plays.Add((voice, volume));

        public void UnloadAlias(int alias) => Unloads.Add($"alias {alias}");

        public void UnloadSound(int sound) => Unloads.Add($"sound {sound}");
    }
}
