using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Audio;

/// <summary>
/// A short mono sound held in memory as float samples from -1 to 1. The clip keeps its own copy of
/// the samples and never changes them, so one clip can be shared by every scene and engine.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _samples;

    /// <summary>Makes a clip from float samples; every sample must be a finite number.</summary>
    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Sample {i} of clip \"{name}\" is not a finite number.", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The clips are mono.</summary>
    public int Channels => 1;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => (float)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Makes a clip from signed 16-bit samples (full scale 32767).</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> samples)
    {
        var converted = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            converted[i] = samples[i] / 32767f;
        return new AudioClip(name, sampleRate, converted);
    }

    /// <summary>Writes the samples as signed 16-bit values into <paramref name="destination"/>, which must hold <see cref="SampleCount"/> values.</summary>
    public void CopyPcm16(Span<short> destination)
    {
        if (destination.Length < _samples.Length)
            throw new ArgumentException($"The destination holds {destination.Length} samples; clip \"{Name}\" has {_samples.Length}.", nameof(destination));
        for (int i = 0; i < _samples.Length; i++)
            destination[i] = (short)MathF.Round(Math.Clamp(_samples[i], -1f, 1f) * 32767f);
    }

    /// <summary>The samples as signed 16-bit values, the form most audio devices take.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        CopyPcm16(pcm);
        return pcm;
    }
}
