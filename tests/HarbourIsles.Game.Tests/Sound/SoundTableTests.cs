/*
 * Checks the sound effects that SoundTable synthesises, by measuring their samples. All clips are
 * created once into a static table that the tests share, and the names come from SoundTable
 * itself, so a new clip is covered without a change here. Level, edges, similarity between clips
 * and repeatability are tested, with Rms and Correlation as the measuring helpers.
 */
using HarbourIsles.Engine.Audio;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Sound;

public sealed class SoundTableTests
{
    private static readonly IReadOnlyDictionary<string, AudioClip> Clips = SoundTable.CreateAll();

    public static TheoryData<string> Names => new(SoundTable.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_short_audible_unclipped_and_silent_at_both_ends(string name)
    {
        var clip = Clips[name];
        var samples = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.True(clip.SampleRate is 22050 or 44100);
        Assert.InRange(clip.Duration, 0.03f, 1.5f);
        Assert.InRange(Rms(samples), 0.02, 1.0);
        float peak = 0f;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        Assert.InRange(peak, 0.1f, 1f);
        Assert.True(Math.Abs(samples[0]) < 0.01f, $"{name} starts at {samples[0]}");
        Assert.True(Math.Abs(samples[^1]) < 0.01f, $"{name} ends at {samples[^1]}");
        // A click is a jump at an edge; the fades keep the first and last millisecond gentle.
        int edge = clip.SampleRate / 1000;
        // One millisecond is 22 samples at 22050 Hz and 44 at 44100 Hz, after integer division.
        // Each pass compares one neighbouring pair from the start and the mirrored pair from the
        // end.
        for (int i = 1; i < edge; i++)
        {
            Assert.True(Math.Abs(samples[i] - samples[i - 1]) < 0.1f, $"{name} jumps at sample {i}");
            Assert.True(Math.Abs(samples[^i] - samples[^(i + 1)]) < 0.1f, $"{name} jumps {i} samples before its end");
        }
    }

    [Fact]
    public void The_clips_differ_from_each_other()
    {
        var names = SoundTable.Names;
        for (int a = 0; a < names.Count; a++)
        {
            for (int b = a + 1; b < names.Count; b++)
            {
                double similarity = Correlation(Clips[names[a]].Samples, Clips[names[b]].Samples);
                Assert.True(similarity < 0.5, $"{names[a]} and {names[b]} are too alike ({similarity:F2})");
            }
        }
    }

    [Fact]
    public void Synthesis_is_repeatable()
    {
        var again = SoundTable.CreateAll();
        // Samples must match exactly, so synthesis may not depend on a random seed or on state
        // left by an earlier run.
        foreach (var name in SoundTable.Names)
            Assert.True(again[name].Samples.SequenceEqual(Clips[name].Samples), name);
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        // For samples 0.5 and -0.5 the sum is 0.5, and the root of 0.5 / 2 gives 0.5. An empty
        // clip would give NaN.
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Normalised correlation at zero lag over the common length, as a magnitude 0..1.</summary>
    private static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        // The tail of the longer clip is ignored, so a clip that is only a lengthened copy still
        // counts as alike.
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        // The magnitude makes an inverted copy score 1, the same as an identical one. If either
        // part is all zeros the result is NaN, which fails the caller's test.
        return Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
