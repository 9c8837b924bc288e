namespace HarbourIsles.Engine.Audio;

/// <summary>
/// Makes short sound effects from nothing but arithmetic: decaying bell tones and sine partials,
/// clicks of filtered noise, and the finish every clip gets (offset removed, both ends faded with a
/// raised cosine so it starts and ends at silence and never clicks, the loudest sample scaled to a
/// peak). A game builds its named sounds from these; the results are the same on every run.
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 22050;

    /// <summary>2π, the phase of one full cycle.</summary>
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>A silent buffer of <paramref name="seconds"/> at <see cref="SampleRate"/>.</summary>
    public static float[] NewBuffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>A struck bell: the fundamental with two slightly stretched overtones that die faster.</summary>
    public static void AddBell(float[] buffer, float start, float frequency, float decay, float amplitude)
    {
        AddPartial(buffer, start, frequency, decay, amplitude);
        AddPartial(buffer, start, frequency * 2.005f, decay * 0.6f, amplitude * 0.3f);
        AddPartial(buffer, start, frequency * 3.01f, decay * 0.4f, amplitude * 0.12f);
    }

    /// <summary>A sine from <paramref name="start"/> with a 2 ms rise and an exponential decay.</summary>
    public static void AddPartial(float[] buffer, float start, float frequency, float decay, float amplitude)
    {
        int first = (int)(start * SampleRate);
        const float Rise = 0.002f;
        for (int i = first; i < buffer.Length; i++)
        {
            float t = (float)(i - first) / SampleRate;
            float envelope = t < Rise ? t / Rise : MathF.Exp(-(t - Rise) / decay);
            if (t >= Rise && envelope < 1e-5f)
                break;
            buffer[i] += MathF.Sin(TwoPi * frequency * t) * envelope * amplitude;
        }
    }

    /// <summary>A click of low-passed noise at the start, decaying over <paramref name="decay"/> seconds.</summary>
    public static void AddNoiseBurst(float[] buffer, float decay, float amplitude, float smoothing, uint seed)
    {
        var noise = new NoiseSource(seed);
        float filtered = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / SampleRate;
            float envelope = MathF.Exp(-t / decay);
            if (envelope < 1e-5f)
                break;
            filtered += smoothing * (noise.Next() - filtered);
            buffer[i] += filtered * envelope * amplitude;
        }
    }

    /// <summary>Removes any offset, fades both ends to silence with a raised cosine and scales the loudest sample to <paramref name="peak"/>.</summary>
    public static AudioClip Finish(string name, float[] buffer, float peak, float fadeIn, float fadeOut)
    {
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++)
            sum += buffer[i];
        float offset = (float)(sum / buffer.Length);
        int fadeInSamples = Math.Max(2, (int)(fadeIn * SampleRate));
        int fadeOutSamples = Math.Max(2, (int)(fadeOut * SampleRate));
        float loudest = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float gain = 1f;
            if (i < fadeInSamples)
                gain = RaisedCosine((float)i / fadeInSamples);
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fadeOutSamples)
                gain = Math.Min(gain, RaisedCosine((float)fromEnd / fadeOutSamples));
            buffer[i] = (buffer[i] - offset) * gain;
            loudest = Math.Max(loudest, MathF.Abs(buffer[i]));
        }
        if (loudest > 0f)
        {
            float scale = peak / loudest;
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] *= scale;
        }
        return new AudioClip(name, SampleRate, buffer);
    }

    /// <summary>0 at 0, 1 at 1, with zero slope at both ends.</summary>
    private static float RaisedCosine(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
}
