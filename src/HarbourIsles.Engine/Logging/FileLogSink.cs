using System.Globalization;
using System.Text;

namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Appends lines to a UTF-8 file (no byte-order mark) as "yyyy-MM-ddTHH:mm:ss.fff [INFO|ERROR] text",
/// local time, flushed after every line so a crash loses nothing already logged. A line that repeats
/// the one before it is counted instead of written; when the run of repeats ends (another line, or
/// the sink closing) one line says how many there were. With a size cap the file is moved aside to
/// "PATH.1" once it has grown past the cap, and a fresh file goes on.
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
    private readonly long _rotationBytes;
    private StreamWriter? _writer;
    private long _fileBytes;
    private bool _disposed;

    // The last line written and how often it has come again since, unwritten.
    private char[] _lastText = new char[1024];
    private int _lastLength = -1;
    private LogLevel _lastLevel;
    private int _repeats;

    /// <summary>Opens (or creates, along with its directory) the file at <paramref name="path"/> for appending.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="rotationBytes">Size past which the file is moved aside during the run; 0 or less for no cap.</param>
    public FileLogSink(string path, long rotationBytes = 0)
        : this(path, static () => DateTime.Now, Console.Error, rotationBytes)
    {
    }

    internal FileLogSink(string path, Func<DateTime> clock, TextWriter failureReport, long rotationBytes = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _clock = clock;
        _failureReport = failureReport;
        _rotationBytes = rotationBytes;
        try
        {
            string? directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            Open();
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

            if (level == _lastLevel && _lastLength == text.Length && text.SequenceEqual(_lastText.AsSpan(0, _lastLength)))
            {
                _repeats++;
                return;
            }

            try
            {
                WriteRepeats();
                Remember(level, text);
                WriteLine(level, text);
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Fail("cannot write", ex);
            }
        }
    }

    private void Remember(LogLevel level, ReadOnlySpan<char> text)
    {
        if (_lastText.Length < text.Length)
            _lastText = new char[Math.Max(text.Length, _lastText.Length * 2)];
        text.CopyTo(_lastText);
        _lastLength = text.Length;
        _lastLevel = level;
    }

    /// <summary>Ends a run of repeated lines with the one line that counts them.</summary>
    private void WriteRepeats()
    {
        if (_repeats == 0)
            return;
        int repeats = _repeats;
        _repeats = 0;
        Span<char> count = stackalloc char[80];
        count.TryWrite(CultureInfo.InvariantCulture, $"(the line above came {repeats} more times)", out int written);
        WriteLine(_lastLevel, count[..written]);
    }

    private void WriteLine(LogLevel level, ReadOnlySpan<char> text)
    {
        if (_rotationBytes > 0 && _fileBytes >= _rotationBytes)
            Rotate();
        var writer = _writer!;
        _clock().TryFormat(_prefix, out int length, TimestampFormat, CultureInfo.InvariantCulture);
        string tag = level == LogLevel.Error ? " [ERROR] " : " [INFO] ";
        tag.CopyTo(_prefix.AsSpan(length));
        length += tag.Length;

        writer.Write(_prefix.AsSpan(0, length));
        writer.Write(text);
        writer.Write('\n');
        writer.Flush();
        _fileBytes += length + Utf8NoBom.GetByteCount(text) + 1;
    }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _writer = new StreamWriter(stream, Utf8NoBom);
    }

    /// <summary>Moves the full file aside to "PATH.1" (replacing an older one) and goes on in a fresh file.</summary>
    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(Path, Path + ".1", overwrite: true);
        Open();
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
            try
            {
                if (_writer is not null)
                    WriteRepeats();
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                // The count of the last repeats is all that is lost.
            }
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
