using System.Globalization;

namespace HarbourIsles.Benchmarks;

/// <summary>Frame times and draw calls of a measured run, and the summary line printed for it.</summary>
internal sealed class FrameTimeReport
{
    private readonly double[] _milliseconds;
    private long _drawCalls;
    private int _minimumDrawCalls = int.MaxValue;
    private int _maximumDrawCalls;

    public FrameTimeReport(int frames)
    {
        _milliseconds = new double[frames];
    }

    public int Count { get; private set; }

    /// <summary>Bytes allocated on the main thread per frame after the warm-up, or null when not measured.</summary>
    public double? AllocatedBytesPerFrame { get; set; }

    /// <summary>
    /// How many measured frames allocated at all, or null when not counted frame by frame. Steady play
    /// allocates in none; a frame where play reaches something for the first time (a stack's first
    /// kind, a new most of objects in flight) may grow a list once.
    /// </summary>
    public int? AllocatingFrames { get; set; }

    public void Add(double milliseconds, int drawCalls)
    {
        if (Count >= _milliseconds.Length)
            return;
        _milliseconds[Count++] = milliseconds;
        _drawCalls += drawCalls;
        _minimumDrawCalls = Math.Min(_minimumDrawCalls, drawCalls);
        _maximumDrawCalls = Math.Max(_maximumDrawCalls, drawCalls);
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank); 0 without frames.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double fraction)
    {
        if (values.IsEmpty)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The line of a headless measurement: update times only, since nothing is drawn.</summary>
    public string HeadlessSummary()
    {
        var times = new ReadOnlySpan<double>(_milliseconds, 0, Count);
        double median = Percentile(times, 0.5);
        double p99 = Percentile(times, 0.99);
        string allocated = AllocatedBytesPerFrame is double bytes
            ? string.Create(CultureInfo.InvariantCulture, $"; allocated {bytes:0.#} bytes per frame after warm-up")
            : "";
        if (AllocatingFrames is int allocating)
            allocated += string.Create(CultureInfo.InvariantCulture, $", in {allocating} of {Count} frames");
        return string.Create(CultureInfo.InvariantCulture,
            $"Bench (headless): {Count} frames: update median {median:0.000} ms, 99th percentile {p99:0.000} ms{allocated}.");
    }

    public string Summary(int width, int height)
    {
        var times = new ReadOnlySpan<double>(_milliseconds, 0, Count);
        double median = Percentile(times, 0.5);
        double p99 = Percentile(times, 0.99);
        double drawCalls = Count > 0 ? (double)_drawCalls / Count : 0;
        string allocated = AllocatedBytesPerFrame is double bytes
            ? string.Create(CultureInfo.InvariantCulture, $"; allocated {bytes:0.#} bytes per frame after warm-up")
            : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Bench: {Count} frames at {width}x{height}: frame time median {median:0.00} ms, 99th percentile {p99:0.00} ms; "
            + $"draw calls per frame {drawCalls:0.#} (from {(Count > 0 ? _minimumDrawCalls : 0)} to {_maximumDrawCalls}){allocated}.");
    }
}
