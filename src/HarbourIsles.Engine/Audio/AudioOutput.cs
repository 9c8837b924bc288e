using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Audio;

/// <summary>
/// A source of sound on a scene object. One-shots overlap: each call plays the clip from its start
/// beside whatever the output is already playing, so several calls in one frame all sound.
/// </summary>
public sealed class AudioOutput : Component
{
    /// <summary>Loudness of everything this output plays, 0..1 (clamped when used).</summary>
    [Config] public float Volume = 1f;

    /// <summary>A muted output plays nothing.</summary>
    [Config] public bool Mute;

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × <see cref="Volume"/> (each taken within 0..1).
    /// Nothing plays without a clip, on a muted output, or on one that is not active and enabled.
    /// </summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        var audio = Engine.Audio;
        if (Mute || !IsLive)
        {
            audio.CountSilenced();
            return;
        }
        audio.PlayOnce(clip, AudioSystem.ClampUnit(volumeScale) * AudioSystem.ClampUnit(Volume), Time.FrameCount);
    }
}
