using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Duration_follows_sample_count_and_rate_and_the_clip_keeps_its_own_samples()
    {
        var samples = new float[11025];
        samples[0] = 0.5f;
        var clip = new AudioClip("half", 22050, samples);
        samples[0] = 0.9f;

        Assert.Equal(0.5f, clip.Duration, 6);
        Assert.Equal(0.5f, clip.Samples[0]);
    }

    [Fact]
    public void Sixteen_bit_conversion_rounds_and_clamps_to_full_scale()
    {
        var clip = new AudioClip("c", 8000, new[] { 0f, 1f, -1f, 2f, -3f, 0.5f });

        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, clip.ToPcm16());

        var back = AudioClip.FromPcm16("back", 8000, new short[] { 32767, -16384, 0 });
        Assert.Equal(1f, back.Samples[0], 6);
        Assert.Equal(-0.5f, back.Samples[1], 3);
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
    public void Library_starts_with_the_built_in_sounds_and_registering_by_name_replaces()
    {
        using var host = new HeadlessHost();
        var clips = host.Engine.Audio.Clips;
        foreach (var name in ClipSynthesizer.DefaultClipNames)
            Assert.NotNull(clips.Find(name));
        Assert.Null(clips.Find("coins"));
        Assert.Null(clips.Find(null));

        var replacement = new AudioClip(ClipSynthesizer.Coins, 22050, new float[10]);
        clips.Register(replacement);
        clips.RegisterDefaultClips();

        Assert.Same(replacement, clips.Find(ClipSynthesizer.Coins));
        Assert.Equal(ClipSynthesizer.DefaultClipNames.Count, clips.Count);
    }
}
