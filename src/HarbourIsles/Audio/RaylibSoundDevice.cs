using HarbourIsles.Engine.Audio;
using Raylib_cs;

namespace HarbourIsles.Audio;

/// <summary>
/// The window library's audio device behind <see cref="ISoundDevice"/>: a handle is an index into
/// the sounds and aliases loaded here. Use it only while the device is open.
/// </summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    private const int BitsPerSample = 16;

    private readonly List<Sound> _sounds = new();

    public int LoadSound(AudioClip clip)
    {
        short[] pcm = clip.ToPcm16();
        if (pcm.Length == 0)
            return -1;
        Sound sound;
        fixed (short* samples = pcm)
        {
            // The library converts the wave into a buffer of its own, so the pinned samples are needed only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = BitsPerSample,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return Keep(sound);
    }

    public int LoadAlias(int sound) =>
        (uint)sound < (uint)_sounds.Count ? Keep(Raylib.LoadSoundAlias(_sounds[sound])) : -1;

    public void Play(int voice, float volume)
    {
        if ((uint)voice >= (uint)_sounds.Count)
            return;
        var sound = _sounds[voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void UnloadAlias(int alias)
    {
        if ((uint)alias < (uint)_sounds.Count)
            Raylib.UnloadSoundAlias(_sounds[alias]);
    }

    public void UnloadSound(int sound)
    {
        if ((uint)sound < (uint)_sounds.Count)
            Raylib.UnloadSound(_sounds[sound]);
    }

    private int Keep(Sound sound)
    {
        if (!Raylib.IsSoundValid(sound))
            return -1;
        _sounds.Add(sound);
        return _sounds.Count - 1;
    }
}
