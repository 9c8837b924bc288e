namespace HarbourIsles.Engine.Logging;

/// <summary>
/// A sink that keeps every line in memory, for tests. <see cref="Attach"/> adds a new one to
/// <see cref="Log"/> and disposing it removes it again.
/// </summary>
public sealed class CapturedLog : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogLine> _lines = [];

    /// <summary>Creates a captured log and adds it to <see cref="Log"/>; dispose it to remove it.</summary>
    public static CapturedLog Attach()
    {
        var captured = new CapturedLog();
        Log.AddSink(captured);
        return captured;
    }

    /// <summary>A snapshot of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>A snapshot of the texts written so far, oldest first.</summary>
    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (_gate)
            {
                return _lines.ConvertAll(line => line.Text);
            }
        }
    }

    /// <summary>True when some line's text equals <paramref name="exactText"/> exactly (ordinal).</summary>
    public bool Contains(string exactText)
    {
        lock (_gate)
        {
            return _lines.Exists(line => string.Equals(line.Text, exactText, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
