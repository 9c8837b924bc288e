using System.Globalization;
using System.Text;

namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Appends lines to a UTF-8 file (no byte-order mark) as "yyyy-MM-ddTHH:mm:ss.fff [INFO|ERROR] text",
/// local time, flushed after every line so a crash loses nothing already logged.
/// </summary>
/// <remarks>
/// Never throws: if the file cannot be opened or written, one message goes to standard error and the
/// sink stays quiet from then on (<see cref="IsFailed"/> turns true).
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fff";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _failureReport;
    private readonly char[] _prefix = new char[TimestampFormat.Length + 9];
    private StreamWriter? _writer;
    private bool _disposed;

    /// <summary>Opens (or creates, along with its directory) the file at <paramref name="path"/> for appending.</summary>
    public FileLogSink(string path)
        : this(path, static () => DateTime.Now, Console.Error)
    {
    }

    internal FileLogSink(string path, Func<DateTime> clock, TextWriter failureReport)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _clock = clock;
        _failureReport = failureReport;
        try
        {
            string? directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, Utf8NoBom);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Fail("cannot open", ex);
        }
    }

    public string Path { get; }

    /// <summary>True once the file could not be opened or written; the sink then drops every line.</summary>
    public bool IsFailed { get; private set; }

    public void Write(in LogLine line) => Write(line.Level, line.Text.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _clock().TryFormat(_prefix, out int length, TimestampFormat, CultureInfo.InvariantCulture);
                string tag = level == LogLevel.Error ? " [ERROR] " : " [INFO] ";
                tag.CopyTo(_prefix.AsSpan(length));
                length += tag.Length;

                _writer.Write(_prefix.AsSpan(0, length));
                _writer.Write(text);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Fail("cannot write", ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            var writer = _writer;
            _writer = null;
            try
            {
                writer?.Dispose();
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                // Every line was already flushed; a failing close loses nothing.
            }
        }
    }

    private void Fail(string what, Exception ex)
    {
        var writer = _writer;
        _writer = null;
        IsFailed = true;
        try
        {
            writer?.Dispose();
        }
        catch (Exception closeError) when (IsFileProblem(closeError))
        {
            // The file is already broken; the report below is what matters.
        }

        try
        {
            _failureReport.WriteLine($"Log file {what} '{Path}': {ex.Message.TrimEnd('.')}. File logging is off.");
        }
        catch (Exception reportError) when (reportError is IOException or ObjectDisposedException)
        {
            // Nowhere left to report to.
        }
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException or System.Security.SecurityException;
}
