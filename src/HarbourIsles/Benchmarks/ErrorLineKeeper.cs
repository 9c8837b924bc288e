using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Benchmarks;

/// <summary>A log sink that keeps only the error lines (the first <see cref="MaximumKept"/> of them) and counts them all.</summary>
internal sealed class ErrorLineKeeper : ILogSink, IDisposable
{
    public const int MaximumKept = 20;

    private readonly Lock _gate = new();
    private readonly List<string> _kept = new();
    private int _count;

    private ErrorLineKeeper()
    {
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    /// <summary>The first error lines, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return _kept.ToArray();
        }
    }

    /// <summary>A keeper added to the log's sinks; disposing it removes it.</summary>
    public static ErrorLineKeeper Attach()
    {
        var keeper = new ErrorLineKeeper();
        Log.AddSink(keeper);
        return keeper;
    }

    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Error)
            Keep(line.Text);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        // Information lines, the great many, are passed over without a copy.
        if (level == LogLevel.Error)
            Keep(text.ToString());
    }

    public void Dispose() => Log.RemoveSink(this);

    private void Keep(string text)
    {
        lock (_gate)
        {
            _count++;
            if (_kept.Count < MaximumKept)
                _kept.Add(text);
        }
    }
}
