using HarbourIsles.Engine.Audio;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Tests.Sound;

/// <summary>
/// The listening side of the recorded-sound test on sound made here: it must tell the game's pay tick
/// from its coin chime, find them where they play and nowhere else, and see clipping, or a recording
/// could pass for the wrong reasons.
/// </summary>
public sealed class RecordingTests
{
    private const int Rate = 48000;

    [Fact]
    public void The_pay_tick_and_the_coin_chime_are_found_where_they_play_and_not_in_each_other()
    {
        // One second of silence, the pay tick at 1 s, the coin chime at 2 s, in 4 s of stereo.
        var recording = Mix(4.0, (SoundTable.CreateCoinPay(), 1.0, 1f), (SoundTable.CreateCoins(), 2.0, 1f));

        double? tick = recording.FirstTone(1760, 0, 4);
        double? chime = HeardSoundTests.FindChime(recording, 0, 4);

        Assert.InRange(tick ?? -1, 0.95, 1.05);
        Assert.InRange(chime ?? -1, 1.95, 2.1);
        Assert.Null(recording.FirstTone(1760, 1.5, 4));
        Assert.Null(HeardSoundTests.FindChime(recording, 0, 1.9));
        Assert.True(recording.LongestClippedRun < 3);
        Assert.InRange(recording.Peak, 1000, short.MaxValue - 2);
    }

    [Fact]
    public void A_chime_played_too_loud_is_seen_as_clipped_and_silence_has_no_tone()
    {
        var loud = Mix(1.0, (SoundTable.CreateCoins(), 0.1, 4f));
        var silence = Mix(1.0);

        Assert.True(loud.LongestClippedRun >= 3, $"Longest clipped run {loud.LongestClippedRun}.");
        Assert.Equal(0, silence.Peak);
        Assert.Null(silence.FirstTone(1760, 0, 1));
    }

    /// <summary>Lays mono clips into silent stereo at 48 kHz, resampled by the nearest sample and scaled by a gain.</summary>
    private static Recording Mix(double seconds, params (AudioClip Clip, double At, float Gain)[] sounds)
    {
        var samples = new short[(int)(seconds * Rate) * 2];
        foreach (var (clip, at, gain) in sounds)
        {
            short[] pcm = clip.ToPcm16();
            int frames = pcm.Length / clip.Channels;
            int outFrames = (int)((long)frames * Rate / clip.SampleRate);
            for (int i = 0; i < outFrames; i++)
            {
                int source = (int)((long)i * clip.SampleRate / Rate) * clip.Channels;
                int target = ((int)(at * Rate) + i) * 2;
                if (target + 1 >= samples.Length)
                    break;
                short value = (short)Math.Clamp(pcm[source] * gain, short.MinValue, short.MaxValue);
                samples[target] = value;
                samples[target + 1] = value;
            }
        }
        return new Recording(samples, Rate, 2, DateTime.Now);
    }
}
