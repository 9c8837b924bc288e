using HarbourIsles.Engine.Audio;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The game's sound effects by name, made at start-up from the engine's synthesis primitives: coin
/// chimes and ticks, the treasure arpeggio, the sword swish, a pop, a whoosh and the fanfare of an island opening. The set is made
/// once per process; clips never change, so every engine the game runs on shares it.
/// </summary>
public static class SoundTable
{
    public const string Coins = "Coins";
    public const string CoinPay = "CoinPay";
    public const string CoinPay2 = "CoinPay2";
    public const string Treasure = "Treasure";
    public const string Sword = "Sword";
    public const string Pop = "Pop";
    public const string Whoosh = "Whoosh";
    public const string Fanfare = "Fanfare";

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Shared = new(CreateAll);

    /// <summary>The names of the game's sounds, in the order <see cref="CreateAll"/> makes them.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { Coins, CoinPay, CoinPay2, Treasure, Sword, Pop, Whoosh, Fanfare };

    /// <summary>Registers every game sound that the library does not hold under its name yet.</summary>
    public static void RegisterInto(AudioClipLibrary clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var (name, clip) in Shared.Value)
        {
            if (!clips.Contains(name))
                clips.Register(clip);
        }
    }

    /// <summary>Makes a fresh set of every game sound, by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll() => new Dictionary<string, AudioClip>(StringComparer.Ordinal)
    {
        [Coins] = CreateCoins(),
        [CoinPay] = CreateCoinPay(),
        [CoinPay2] = CreateCoinPay2(),
        [Treasure] = CreateTreasure(),
        [Sword] = CreateSword(),
        [Pop] = CreatePop(),
        [Whoosh] = CreateWhoosh(),
        [Fanfare] = CreateFanfare(),
    };

    /// <summary>A bright two-note chime (B5 then E6) with bell-like overtones.</summary>
    public static AudioClip CreateCoins()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.55f);
        ClipSynthesizer.AddBell(buffer, 0f, 987.77f, 0.09f, 0.6f);
        ClipSynthesizer.AddBell(buffer, 0.075f, 1318.51f, 0.18f, 0.7f);
        return ClipSynthesizer.Finish(Coins, buffer, 0.8f, 0.004f, 0.03f);
    }

    /// <summary>A short, soft metallic tick: one unit of gold paid.</summary>
    public static AudioClip CreateCoinPay()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.09f);
        ClipSynthesizer.AddPartial(buffer, 0f, 1760f, 0.018f, 0.5f);
        ClipSynthesizer.AddPartial(buffer, 0f, 1760f * 2.76f, 0.01f, 0.15f);
        ClipSynthesizer.AddNoiseBurst(buffer, 0.006f, 0.2f, 0.3f, seed: 17u);
        return ClipSynthesizer.Finish(CoinPay, buffer, 0.45f, 0.002f, 0.015f);
    }

    /// <summary>A brighter, slightly longer ding (C7 and E7) than <see cref="CreateCoinPay"/>.</summary>
    public static AudioClip CreateCoinPay2()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.16f);
        ClipSynthesizer.AddPartial(buffer, 0f, 2093f, 0.04f, 0.5f);
        ClipSynthesizer.AddPartial(buffer, 0f, 2637f, 0.03f, 0.2f);
        ClipSynthesizer.AddNoiseBurst(buffer, 0.004f, 0.15f, 0.5f, seed: 29u);
        return ClipSynthesizer.Finish(CoinPay2, buffer, 0.5f, 0.002f, 0.02f);
    }

    /// <summary>A rising major arpeggio (C5 E5 G5 C6 E6) that rings out.</summary>
    public static AudioClip CreateTreasure()
    {
        var buffer = ClipSynthesizer.NewBuffer(1.0f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.51f };
        for (int i = 0; i < notes.Length; i++)
            ClipSynthesizer.AddBell(buffer, i * 0.09f, notes[i], 0.25f, 0.45f);
        return ClipSynthesizer.Finish(Treasure, buffer, 0.8f, 0.004f, 0.08f);
    }

    /// <summary>A swish of noise whose pitch rises, then an inharmonic metallic ring.</summary>
    public static AudioClip CreateSword()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.5f);
        var noise = new NoiseSource(41u);
        float low = 0f, band = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / ClipSynthesizer.SampleRate;
            float sweep = Math.Min(t / 0.25f, 1f);
            float centre = 1500f + 3000f * sweep;
            float envelope = t < 0.04f ? t / 0.04f : MathF.Exp(-(t - 0.04f) / 0.07f);
            // A state-variable band-pass follows the rising centre; it stays stable while f + damping < 2.
            float f = 2f * MathF.Sin(MathF.PI * centre / ClipSynthesizer.SampleRate);
            float high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            buffer[i] += band * envelope * 0.5f;
        }
        float[] partials = { 2350f, 3730f, 5410f, 7010f };
        for (int i = 0; i < partials.Length; i++)
            ClipSynthesizer.AddPartial(buffer, 0.06f, partials[i], 0.12f - i * 0.02f, 0.25f - i * 0.04f);
        return ClipSynthesizer.Finish(Sword, buffer, 0.7f, 0.004f, 0.03f);
    }

    /// <summary>A short pop: a sine that drops quickly in pitch.</summary>
    public static AudioClip CreatePop()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.1f);
        float phase = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / ClipSynthesizer.SampleRate;
            float frequency = 280f + 670f * MathF.Exp(-t / 0.02f);
            phase += ClipSynthesizer.TwoPi * frequency / ClipSynthesizer.SampleRate;
            float envelope = t < 0.005f ? t / 0.005f : MathF.Exp(-(t - 0.005f) / 0.025f);
            buffer[i] = MathF.Sin(phase) * envelope;
        }
        return ClipSynthesizer.Finish(Pop, buffer, 0.6f, 0.002f, 0.02f);
    }

    /// <summary>A soft rush of air: noise through a low-pass that opens and closes.</summary>
    public static AudioClip CreateWhoosh()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.35f);
        var noise = new NoiseSource(53u);
        float first = 0f, second = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float position = (float)i / buffer.Length;
            float swell = MathF.Sin(MathF.PI * position);
            float cutoff = 400f + 2100f * swell;
            float k = 1f - MathF.Exp(-ClipSynthesizer.TwoPi * cutoff / ClipSynthesizer.SampleRate);
            first += k * (noise.Next() - first);
            second += k * (first - second);
            buffer[i] = second * swell * swell;
        }
        return ClipSynthesizer.Finish(Whoosh, buffer, 0.5f, 0.004f, 0.03f);
    }

    /// <summary>A bright call of three rising notes (G5 C6 E6) and a held C major chord with a shimmer on top.</summary>
    public static AudioClip CreateFanfare()
    {
        var buffer = ClipSynthesizer.NewBuffer(1.4f);
        float[] call = { 783.99f, 1046.5f, 1318.51f };
        for (int i = 0; i < call.Length; i++)
            ClipSynthesizer.AddBell(buffer, i * 0.12f, call[i], 0.16f, 0.5f);
        float[] chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < chord.Length; i++)
            ClipSynthesizer.AddBell(buffer, 0.36f, chord[i], 0.45f, 0.32f);
        ClipSynthesizer.AddBell(buffer, 0.48f, 2093f, 0.3f, 0.18f);
        ClipSynthesizer.AddBell(buffer, 0.6f, 2637.02f, 0.3f, 0.14f);
        return ClipSynthesizer.Finish(Fanfare, buffer, 0.8f, 0.004f, 0.12f);
    }
}
