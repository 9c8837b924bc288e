namespace HarbourIsles.Engine.Logging;

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    /// <summary>
    /// Writes one line. Called under the log's lock, possibly from a thread other than the main one;
    /// must not throw, since a failing log must never take the game down with it.
    /// </summary>
    void Write(in LogLine line);

    /// <summary>
    /// Writes one line given as characters (a line formatted into a reused buffer), under the same
    /// rules. The default keeps a string copy; sinks that write text out override it to allocate nothing.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> text) => Write(new LogLine(level, text.ToString()));
}
