using HarbourIsles.Engine.Audio;

namespace HarbourIsles.Audio;

/// <summary>
/// The few calls the one-shot player needs from a sound device, with sounds known by handles the
/// device hands out. The window's device is the window library's; tests use a recording fake.
/// </summary>
internal interface ISoundDevice
{
    /// <summary>Uploads a clip's samples; a negative handle when the device refused them.</summary>
    int LoadSound(AudioClip clip);

    /// <summary>Another voice that plays the sound's samples without copying them; a negative handle on failure.</summary>
    int LoadAlias(int sound);

    /// <summary>Starts the voice from the beginning at <paramref name="volume"/> (0..1), cutting it off if it still plays.</summary>
    void Play(int voice, float volume);

    void UnloadAlias(int alias);

    void UnloadSound(int sound);
}
