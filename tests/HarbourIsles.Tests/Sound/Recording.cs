namespace HarbourIsles.Tests.Sound;

/// <summary>
/// Recorded 16-bit sound, interleaved by channel, and what a listener would make of it: how loud it
/// gets, whether it clips, and when a tone of a given pitch stands out of everything else heard.
/// </summary>
internal sealed class Recording
{
    /// <summary>Samples at or beyond this size are at the end of the 16-bit range: clipped.</summary>
    public const int ClippedLevel = short.MaxValue - 1;

    /// <summary>Tones are looked for in windows of this length (50 ms: 20 Hz apart at 48 kHz).</summary>
    public const double WindowSeconds = 0.05;

    /// <summary>A window quieter than this (about -50 dB of full scale) has no tone worth hearing.</summary>
    public const double AudibleRms = 100;

    private readonly short[] _samples;

    public Recording(short[] samples, int sampleRate, int channels, DateTime startedAt)
    {
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        StartedAt = startedAt;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>When the first sample was heard, on the clock that the game's log uses.</summary>
    public DateTime StartedAt { get; }

    public int Frames => _samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>The largest sample size in the recording.</summary>
    public int Peak
    {
        get
        {
            int peak = 0;
            foreach (short sample in _samples)
                peak = Math.Max(peak, Math.Abs((int)sample));
            return peak;
        }
    }

    /// <summary>The longest run of clipped samples in one channel, in samples.</summary>
    public int LongestClippedRun
    {
        get
        {
            int longest = 0;
            for (int channel = 0; channel < Channels; channel++)
            {
                int run = 0;
                for (int i = channel; i < _samples.Length; i += Channels)
                {
                    run = Math.Abs((int)_samples[i]) >= ClippedLevel ? run + 1 : 0;
                    longest = Math.Max(longest, run);
                }
            }
            return longest;
        }
    }

    /// <summary>Seconds into the recording of <paramref name="moment"/>.</summary>
    public double SecondsAt(DateTime moment) => (moment - StartedAt).TotalSeconds;

    /// <summary>
    /// The start, in seconds, of the first window from <paramref name="from"/> to <paramref name="to"/>
    /// that is audible and has at least <paramref name="share"/> of its energy at <paramref name="frequency"/>;
    /// null when none has.
    /// </summary>
    public double? FirstTone(double frequency, double from, double to, double share = 0.5)
    {
        int window = (int)(WindowSeconds * SampleRate);
        // Half-window steps, so a short tone that straddles two windows still fills one.
        int step = window / 2;
        int first = Math.Max(0, (int)(from * SampleRate));
        int last = Math.Min(Frames - window, (int)(to * SampleRate));
        var mono = new double[window];
        for (int start = first; start <= last; start += step)
        {
            double energy = 0;
            for (int i = 0; i < window; i++)
            {
                double sum = 0;
                for (int channel = 0; channel < Channels; channel++)
                    sum += _samples[(start + i) * Channels + channel];
                mono[i] = sum / Channels;
                energy += mono[i] * mono[i];
            }
            if (Math.Sqrt(energy / window) < AudibleRms)
                continue;
            if (ToneEnergy(mono, frequency) / (energy * window / 2) >= share)
                return (double)start / SampleRate;
        }
        return null;
    }

    /// <summary>The squared size of <paramref name="frequency"/> in the window (the Goertzel filter).</summary>
    private double ToneEnergy(double[] window, double frequency)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / SampleRate);
        double previous = 0, beforePrevious = 0;
        foreach (double sample in window)
        {
            double current = sample + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }
        return previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
    }
}
