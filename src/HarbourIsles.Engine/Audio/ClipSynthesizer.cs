namespace HarbourIsles.Engine.Audio;

/// <summary>
/// Makes the game's short sound effects from nothing but arithmetic: decaying bell tones, pitch
/// sweeps and filtered noise at <see cref="SampleRate"/>. Every clip fades in and out over a few
/// milliseconds, so it starts and ends at silence and never clicks. The results are the same on
/// every run (the noise comes from a fixed-seed generator).
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 22050;

    public const string Coins = "Coins";
    public const string CoinPay = "CoinPay";
    public const string CoinPay2 = "CoinPay2";
    public const string Treasure = "Treasure";
    public const string Sword = "Sword";
    public const string Pop = "Pop";
    public const string Whoosh = "Whoosh";

    private const float TwoPi = MathF.PI * 2f;

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Shared = new(CreateDefaultClips);

    /// <summary>The names of the built-in sounds, in the order <see cref="CreateDefaultClips"/> makes them.</summary>
    public static IReadOnlyList<string> DefaultClipNames { get; } = new[] { Coins, CoinPay, CoinPay2, Treasure, Sword, Pop, Whoosh };

    /// <summary>One set of the built-in sounds made once per process; clips never change, so engines share it.</summary>
    internal static IReadOnlyDictionary<string, AudioClip> SharedDefaultClips => Shared.Value;

    /// <summary>Makes a fresh set of every built-in sound, by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateDefaultClips() => new Dictionary<string, AudioClip>(StringComparer.Ordinal)
    {
        [Coins] = CreateCoins(),
        [CoinPay] = CreateCoinPay(),
        [CoinPay2] = CreateCoinPay2(),
        [Treasure] = CreateTreasure(),
        [Sword] = CreateSword(),
        [Pop] = CreatePop(),
        [Whoosh] = CreateWhoosh(),
    };

    /// <summary>A bright two-note chime (B5 then E6) with bell-like overtones.</summary>
    public static AudioClip CreateCoins()
    {
        var buffer = Buffer(0.55f);
        AddBell(buffer, 0f, 987.77f, 0.09f, 0.6f);
        AddBell(buffer, 0.075f, 1318.51f, 0.18f, 0.7f);
        return Finish(Coins, buffer, 0.8f, 0.004f, 0.03f);
    }

    /// <summary>A short, soft metallic tick: one unit of gold paid.</summary>
    public static AudioClip CreateCoinPay()
    {
        var buffer = Buffer(0.09f);
        AddPartial(buffer, 0f, 1760f, 0.018f, 0.5f);
        AddPartial(buffer, 0f, 1760f * 2.76f, 0.01f, 0.15f);
        AddNoiseBurst(buffer, 0.006f, 0.2f, 0.3f, seed: 17u);
        return Finish(CoinPay, buffer, 0.45f, 0.002f, 0.015f);
    }

    /// <summary>A brighter, slightly longer ding (C7 and E7) than <see cref="CreateCoinPay"/>.</summary>
    public static AudioClip CreateCoinPay2()
    {
        var buffer = Buffer(0.16f);
        AddPartial(buffer, 0f, 2093f, 0.04f, 0.5f);
        AddPartial(buffer, 0f, 2637f, 0.03f, 0.2f);
        AddNoiseBurst(buffer, 0.004f, 0.15f, 0.5f, seed: 29u);
        return Finish(CoinPay2, buffer, 0.5f, 0.002f, 0.02f);
    }

    /// <summary>A rising major arpeggio (C5 E5 G5 C6 E6) that rings out.</summary>
    public static AudioClip CreateTreasure()
    {
        var buffer = Buffer(1.0f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.51f };
        for (int i = 0; i < notes.Length; i++)
            AddBell(buffer, i * 0.09f, notes[i], 0.25f, 0.45f);
        return Finish(Treasure, buffer, 0.8f, 0.004f, 0.08f);
    }

    /// <summary>A swish of noise whose pitch rises, then an inharmonic metallic ring.</summary>
    public static AudioClip CreateSword()
    {
        var buffer = Buffer(0.5f);
        var noise = new NoiseSource(41u);
        float low = 0f, band = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / SampleRate;
            float sweep = Math.Min(t / 0.25f, 1f);
            float centre = 1500f + 3000f * sweep;
            float envelope = t < 0.04f ? t / 0.04f : MathF.Exp(-(t - 0.04f) / 0.07f);
            // A state-variable band-pass follows the rising centre; it stays stable while f + damping < 2.
            float f = 2f * MathF.Sin(MathF.PI * centre / SampleRate);
            float high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            buffer[i] += band * envelope * 0.5f;
        }
        float[] partials = { 2350f, 3730f, 5410f, 7010f };
        for (int i = 0; i < partials.Length; i++)
            AddPartial(buffer, 0.06f, partials[i], 0.12f - i * 0.02f, 0.25f - i * 0.04f);
        return Finish(Sword, buffer, 0.7f, 0.004f, 0.03f);
    }

    /// <summary>A short pop: a sine that drops quickly in pitch.</summary>
    public static AudioClip CreatePop()
    {
        var buffer = Buffer(0.1f);
        float phase = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / SampleRate;
            float frequency = 280f + 670f * MathF.Exp(-t / 0.02f);
            phase += TwoPi * frequency / SampleRate;
            float envelope = t < 0.005f ? t / 0.005f : MathF.Exp(-(t - 0.005f) / 0.025f);
            buffer[i] = MathF.Sin(phase) * envelope;
        }
        return Finish(Pop, buffer, 0.6f, 0.002f, 0.02f);
    }

    /// <summary>A soft rush of air: noise through a low-pass that opens and closes.</summary>
    public static AudioClip CreateWhoosh()
    {
        var buffer = Buffer(0.35f);
        var noise = new NoiseSource(53u);
        float first = 0f, second = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float position = (float)i / buffer.Length;
            float swell = MathF.Sin(MathF.PI * position);
            float cutoff = 400f + 2100f * swell;
            float k = 1f - MathF.Exp(-TwoPi * cutoff / SampleRate);
            first += k * (noise.Next() - first);
            second += k * (first - second);
            buffer[i] = second * swell * swell;
        }
        return Finish(Whoosh, buffer, 0.5f, 0.004f, 0.03f);
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>A struck bell: the fundamental with two slightly stretched overtones that die faster.</summary>
    private static void AddBell(float[] buffer, float start, float frequency, float decay, float amplitude)
    {
        AddPartial(buffer, start, frequency, decay, amplitude);
        AddPartial(buffer, start, frequency * 2.005f, decay * 0.6f, amplitude * 0.3f);
        AddPartial(buffer, start, frequency * 3.01f, decay * 0.4f, amplitude * 0.12f);
    }

    /// <summary>A sine from <paramref name="start"/> with a 2 ms rise and an exponential decay.</summary>
    private static void AddPartial(float[] buffer, float start, float frequency, float decay, float amplitude)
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
    private static void AddNoiseBurst(float[] buffer, float decay, float amplitude, float smoothing, uint seed)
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
    private static AudioClip Finish(string name, float[] buffer, float peak, float fadeIn, float fadeOut)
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

    /// <summary>White noise from -1 to 1 (xorshift), the same sequence for the same seed.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
