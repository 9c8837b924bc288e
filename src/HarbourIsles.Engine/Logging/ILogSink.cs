namespace HarbourIsles.Engine.Logging;

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    /// <summary>
    /// Writes one line. Called under the log's lock, possibly from a thread other than the main one;
    /// must not throw, since a failing log must never take the game down with it.
    /// </summary>
    void Write(in LogLine line);
}
