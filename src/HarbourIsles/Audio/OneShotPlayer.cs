using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Audio;

/// <summary>
/// Plays the engine's one-shot requests on a sound device. A device voice plays one instance at a
/// time, so every clip gets a small ring of voices (aliases of one upload) taken in turn: requests
/// that overlap, in one frame or while an earlier one still rings, each sound. A clip is uploaded
/// the first time it is asked for and kept; one the device refuses stays silent, reported once.
/// </summary>
internal sealed class OneShotPlayer : IDisposable
{
    /// <summary>How many instances of one clip can sound at once; the next request restarts the oldest.</summary>
    public const int VoicesPerClip = 8;

    private readonly ISoundDevice _device;
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    public OneShotPlayer(ISoundDevice device)
    {
        _device = device;
    }

    /// <summary>Clips uploaded so far, refused ones included.</summary>
    public int ClipCount => _clips.Count;

    /// <summary>Takes every request waiting in <paramref name="audio"/> and plays it; nothing plays while the engine is muted.</summary>
    public void PlayPending(AudioSystem audio)
    {
        while (audio.TryTakeRequest(out var request))
        {
            if (!audio.Muted)
                Play(request);
        }
    }

    public void Play(in OneShotRequest request)
    {
        if (_disposed || request.Clip is null)
            return;
        var voices = VoicesOf(request.Clip);
        if (voices.Handles.Length == 0)
            return;
        int voice = voices.Handles[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Handles.Length;

        // The request's volume already carries the output's and the master volume.
        float volume = float.IsNaN(request.Volume) ? 0f : Math.Clamp(request.Volume, 0f, 1f);
        _device.Play(voice, volume);
    }

    /// <summary>Releases the aliases, then the sounds they share; the device must still be open.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voices in _clips.Values)
        {
            for (int i = 0; i < voices.Handles.Length; i++)
            {
                if (voices.Handles[i] != voices.Sound)
                    _device.UnloadAlias(voices.Handles[i]);
            }
        }
        foreach (var voices in _clips.Values)
        {
            if (voices.Sound >= 0)
                _device.UnloadSound(voices.Sound);
        }
        _clips.Clear();
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known))
            return known;
        var voices = Upload(clip);
        _clips.Add(clip, voices);
        return voices;
    }

    private ClipVoices Upload(AudioClip clip)
    {
        int sound = clip.SampleCount > 0 ? _device.LoadSound(clip) : -1;
        if (sound < 0)
        {
            Log.Error($"Sound \"{clip.Name}\" could not be loaded on the audio device; it stays silent.");
            return new ClipVoices(-1, []);
        }

        var handles = new List<int>(VoicesPerClip);
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int alias = _device.LoadAlias(sound);
            if (alias >= 0)
                handles.Add(alias);
        }

        // Without aliases the sound itself is the one voice, so the clip still plays, just not over itself.
        if (handles.Count == 0)
            handles.Add(sound);
        return new ClipVoices(sound, handles.ToArray());
    }

    private sealed class ClipVoices(int sound, int[] handles)
    {
        public int Sound { get; } = sound;

        public int[] Handles { get; } = handles;

        public int Next { get; set; }
    }
}
