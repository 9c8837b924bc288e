namespace HarbourIsles.Engine.Logging;

/// <summary>
/// The process-wide log. Starts with one console sink, which shows only errors (and start-up lines)
/// unless <see cref="Verbose"/> is on; safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly ConsoleLogSink DefaultConsole = new();

    // Replaced as a whole on every change so a write only reads one reference and never allocates.
    private static ILogSink[] _sinks = [DefaultConsole];

    /// <summary>Writes an information line, exactly as given, to every sink.</summary>
    public static void Info(string text) => Write(LogLevel.Information, text);

    /// <summary>Writes an error line, exactly as given, to every sink.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Writes an information line from an interpolated text, formatted culture-invariant into a pooled
    /// buffer: a line with changing numbers, written every frame, then allocates nothing on its way to
    /// the console and the log file.
    /// </summary>
    public static void Info(ref LogInterpolatedStringHandler text) => Write(LogLevel.Information, ref text);

    /// <summary>Writes an error line from an interpolated text, formatted as for <see cref="Info(ref LogInterpolatedStringHandler)"/>.</summary>
    public static void Error(ref LogInterpolatedStringHandler text) => Write(LogLevel.Error, ref text);

    /// <summary>Whether the console shows information lines as well as errors; off at start.</summary>
    public static bool Verbose
    {
        get => DefaultConsole.ShowsInformation;
        set => DefaultConsole.ShowsInformation = value;
    }

    /// <summary>
    /// Writes one of the host's own start-up lines (what runs, where its data lives): an information
    /// line to every sink that the console shows even when it shows only errors.
    /// </summary>
    public static void Startup(string text)
    {
        if (Volatile.Read(ref _sinks).Length == 0)
        {
            return;
        }

        var line = new LogLine(LogLevel.Information, text ?? string.Empty);
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                if (sink is ConsoleLogSink console)
                    console.WriteShown(line.Level, line.Text);
                else
                    sink.Write(in line);
            }
        }
    }

    /// <summary>Adds a sink; adding one that is already present does nothing.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0)
            {
                return;
            }

            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    /// <summary>Removes a sink; removing one that is not present does nothing.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return;
            }

            var next = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, next, 0, index);
            Array.Copy(_sinks, index + 1, next, index, _sinks.Length - index - 1);
            _sinks = next;
        }
    }

    /// <summary>Removes every sink, the console one included; lines are then dropped.</summary>
    public static void ClearSinks()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }

    /// <summary>Goes back to the start-up state: only the console sink, showing only errors.</summary>
    public static void ResetToConsole()
    {
        lock (Gate)
        {
            _sinks = [DefaultConsole];
            DefaultConsole.ShowsInformation = false;
        }
    }

    private static void Write(LogLevel level, string text)
    {
        if (Volatile.Read(ref _sinks).Length == 0)
        {
            return;
        }

        var line = new LogLine(level, text ?? string.Empty);

        // Held while writing so every sink sees lines from all threads in the same order.
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(in line);
            }
        }
    }

    private static void Write(LogLevel level, ref LogInterpolatedStringHandler text)
    {
        try
        {
            Write(level, text.Text);
        }
        finally
        {
            text.Clear();
        }
    }

    private static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (Volatile.Read(ref _sinks).Length == 0)
        {
            return;
        }

        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(level, text);
            }
        }
    }
}
