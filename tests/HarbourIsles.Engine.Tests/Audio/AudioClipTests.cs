/*
 * Checks audio clips as plain data, from construction through 16-bit conversion to the library
 * that finds them by name. Only the library test needs a headless host; the others build clips
 * directly or through ClipSynthesizer and inspect the samples.
 */
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Duration_follows_sample_count_and_rate_and_the_clip_keeps_its_own_samples()
    {
        // 11025 samples at 22050 per second last 0.5 s.
        var samples = new float[11025];
        samples[0] = 0.5f;
        var clip = new AudioClip("half", 22050, samples);
        // Changing the caller's array afterwards must not reach the clip, which therefore has to
        // hold a copy.
        samples[0] = 0.9f;

        Assert.Equal(0.5f, clip.Duration, 6);
        Assert.Equal(0.5f, clip.Samples[0]);
    }

    [Fact]
    public void Sixteen_bit_conversion_rounds_and_clamps_to_full_scale()
    {
        var clip = new AudioClip("c", 8000, new[] { 0f, 1f, -1f, 2f, -3f, 0.5f });

        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // which rounds to 16384, and 2 and -3 are clamped.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, clip.ToPcm16());

        var back = AudioClip.FromPcm16("back", 8000, new short[] { 32767, -16384, 0 });
        Assert.Equal(1f, back.Samples[0], 6);
        // -16384 / 32767 is about -0.500015, so only three decimals are compared.
        Assert.Equal(-0.5f, back.Samples[1], 3);
        // The clip has six samples, and a destination of three is refused rather than filled in
        // part.
        Assert.Throws<ArgumentException>(() => clip.CopyPcm16(new short[3]));
    }

    [Fact]
    public void Bad_clip_data_is_refused_with_the_clips_name()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 0, new float[1]));
        var error = Assert.Throws<ArgumentException>(() => new AudioClip("broken", 22050, new[] { 0f, float.NaN }));
        Assert.Contains("\"broken\"", error.Message);
    }

    [Fact]
    public void Library_starts_empty_finds_by_exact_name_and_registering_by_name_replaces()
    {
        using var host = new HeadlessHost();
        var clips = host.Engine.Audio.Clips;
        Assert.Equal(0, clips.Count);

        var first = new AudioClip("Bell", 22050, new float[10]);
        var replacement = new AudioClip("Bell", 22050, new float[20]);
        clips.Register(first);
        clips.Register(replacement);

        Assert.Same(replacement, clips.Find("Bell"));
        Assert.Null(clips.Find("bell"));
        Assert.Null(clips.Find(null));
        Assert.Equal(1, clips.Count);
    }

    [Fact]
    public void A_finished_clip_starts_and_ends_at_silence_and_peaks_where_asked()
    {
        var buffer = ClipSynthesizer.NewBuffer(0.2f);
        ClipSynthesizer.AddBell(buffer, 0f, 880f, 0.05f, 0.9f);
        // A fixed seed keeps the noise, and with it the measured peak, the same in every run.
        ClipSynthesizer.AddNoiseBurst(buffer, 0.01f, 0.5f, 0.3f, seed: 3u);

        var clip = ClipSynthesizer.Finish("Tick", buffer, 0.6f, 0.002f, 0.01f);

        var samples = clip.Samples;
        Assert.Equal(ClipSynthesizer.SampleRate, clip.SampleRate);
        Assert.Equal((int)MathF.Round(0.2f * ClipSynthesizer.SampleRate), samples.Length);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // The peak is the largest distance from zero on either side, so a negative extreme counts
        // too.
        float peak = 0f;
        foreach (float s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        Assert.Equal(0.6f, peak, 4);
    }
}
