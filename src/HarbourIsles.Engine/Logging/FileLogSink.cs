using System.Globalization;
using System.Text;

namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Appends lines to a UTF-8 file (no byte-order mark) as "yyyy-MM-ddTHH:mm:ss.fff [INFO|ERROR] text",
/// local time, flushed after every line so a crash loses nothing already logged.
/// </summary>
/// <remarks>
/// <para>Lines that come again are counted rather than written again: a line repeating the one above,
/// or a group of up to <see cref="LongestCycle"/> lines repeating the group above, is written once, and
/// when the run of repeats ends (another line, or the sink closing) one line such as
/// "(the 2 lines above came 1234 more times)" says how often it came again. The game writes some lines
/// every frame, which would otherwise fill megabytes an hour.</para>
/// <para>A repeat may also differ in its numbers, as long as each number moves by the same step from one
/// repeat to the next, as a countdown does; the count then gives the steps, one for each number of the
/// group in the order they come: "(the 2 lines above came 21 more times, their numbers stepping by -1, 0, +5)"
/// ("its numbers" for a single line). The numbers are the runs of ASCII digits without a leading zero
/// ("0" itself is one) that fit in 64 bits; other digits, and a '-' in front, are fixed text. When every
/// step is 0 the count reads as a plain repeat. A line longer than
/// <see cref="LongestRememberedLine"/> characters is always written out. A crash loses only the
/// repeats of the run going on, which are written when it ends.</para>
/// <para>With a size cap the file is moved aside to "PATH.1" once it has grown past the cap, and a fresh
/// file goes on.</para>
/// <para>Never throws: if the file cannot be opened or written, one message goes to standard error and
/// the sink stays quiet from then on (<see cref="IsFailed"/> turns true).</para>
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The most lines a repeating group may have to be counted as one.</summary>
    public const int LongestCycle = 4;

    /// <summary>Lines longer than this are never counted as repeats, so remembering a line never needs a bigger buffer.</summary>
    public const int LongestRememberedLine = 512;

    private const string TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fff";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _failureReport;
    private readonly char[] _prefix = new char[TimestampFormat.Length + 9];
    private readonly char[] _countLine = new char[CountLineRoom];
    private long _rotationBytes;
    private StreamWriter? _writer;
    private long _fileBytes;
    private bool _disposed;

    // Every number a group of the longest remembered lines can hold (a digit and a separator each), and a
    // count line that gives each one's step.
    private const int MostNumbersInGroup = LongestCycle * ((LongestRememberedLine + 1) / 2);
    private const int CountLineRoom = 96 + MostNumbersInGroup * 22;

    private readonly RecentLines _recent = new(LongestCycle, LongestRememberedLine);

    // The run of repeats going on: the group is the newest _cycleLength lines of _recent (0: no run),
    // _cycleMatched lines of its next pass have come since the last whole pass, and _cycleRepeats
    // whole passes have come since it was written.
    private int _cycleLength;
    private int _cycleMatched;
    private int _cycleRepeats;

    // The lines of the pass going on, as they came, for writing out a pass the run ends in.
    private readonly RecentLines _pass = new(LongestCycle, LongestRememberedLine);

    // The group's numbers, numbered in the order they come: the first repeat fixes each one's step and
    // where each line's numbers start; _numberValues holds their values in the newest pass.
    private readonly long[] _numberValues = new long[MostNumbersInGroup];
    private readonly long[] _numberSteps = new long[MostNumbersInGroup];
    private readonly int[] _firstNumberOfLine = new int[LongestCycle];
    private int _numbersInGroup;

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

            try
            {
                if (_cycleLength > 0)
                {
                    if (MatchesGroupLine(_cycleMatched, level, text))
                    {
                        CountMatch(level, text);
                        return;
                    }
                    EndRun();
                }

                if (StartsRun(level, text))
                {
                    return;
                }

                // Checked only before a line of the game's own, so a count always goes in the file with its lines.
                if (_rotationBytes > 0 && _fileBytes >= _rotationBytes)
                {
                    Rotate();
                }
                WriteRemembered(level, text);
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
            try
            {
                if (_writer is not null)
                    EndRun();
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                // Only the count of the last repeats is lost.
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

    /// <summary>
    /// Starts a run when <paramref name="text"/> repeats a line written shortly before, its numbers
    /// allowed to differ: the lines from that one on are the group that repeats. The shortest such group wins.
    /// </summary>
    private bool StartsRun(LogLevel level, ReadOnlySpan<char> text)
    {
        int longest = Math.Min(LongestCycle, _recent.Count);
        for (int length = 1; length <= longest; length++)
        {
            _cycleLength = length;
            _cycleMatched = 0;
            _cycleRepeats = 0;
            _numbersInGroup = 0;
            if (MatchesGroupLine(0, level, text))
            {
                CountMatch(level, text);
                return true;
            }
        }
        _cycleLength = 0;
        return false;
    }

    /// <summary>
    /// True when <paramref name="text"/> is the group's line <paramref name="line"/> (0 is its first) in the
    /// next pass: the same level and text apart from its numbers, each of which has moved by its step since
    /// the pass before. In the first repeat the line fixes its numbers' steps instead.
    /// </summary>
    private bool MatchesGroupLine(int line, LogLevel level, ReadOnlySpan<char> text)
    {
        int back = _cycleLength - line;
        if (_recent.Level(back) != level || !_recent.Fits(text))
            return false;

        var written = _recent.Text(back);
        bool firstRepeat = _cycleRepeats == 0;
        int number = firstRepeat ? _numbersInGroup : _firstNumberOfLine[line];
        int writtenAt = 0;
        int textAt = 0;
        while (true)
        {
            bool writtenHasNumber = LineNumbers.TryFindNext(written, writtenAt, out int writtenStart, out int writtenEnd, out long writtenValue);
            bool textHasNumber = LineNumbers.TryFindNext(text, textAt, out int textStart, out int textEnd, out long value);
            if (!written[writtenAt..writtenStart].SequenceEqual(text[textAt..textStart]))
                return false;
            if (!writtenHasNumber || !textHasNumber)
            {
                if (writtenHasNumber != textHasNumber)
                    return false;
                break;
            }

            // Both values are at least 0, so their difference always fits. A failed line ends the run, after
            // which no value is read again, and steps past _numbersInGroup are not yet in use: neither
            // needs undoing.
            if (firstRepeat)
                _numberSteps[number] = value - writtenValue;
            else if (value - _numberValues[number] != _numberSteps[number])
                return false;
            _numberValues[number] = value;
            number++;
            writtenAt = writtenEnd;
            textAt = textEnd;
        }

        if (firstRepeat)
        {
            _firstNumberOfLine[line] = _numbersInGroup;
            _numbersInGroup = number;
        }
        return true;
    }

    private void CountMatch(LogLevel level, ReadOnlySpan<char> text)
    {
        _pass.Add(level, text);
        _cycleMatched++;
        if (_cycleMatched == _cycleLength)
        {
            _cycleMatched = 0;
            _cycleRepeats++;
        }
    }

    /// <summary>
    /// Ends the run going on: writes the line that counts its whole passes, then the lines of the
    /// unfinished pass after them, so that every line that came is in the file, as a line or in a count.
    /// </summary>
    private void EndRun()
    {
        int length = _cycleLength;
        if (length == 0)
            return;
        int matched = _cycleMatched;
        int repeats = _cycleRepeats;
        _cycleLength = 0;
        _cycleMatched = 0;
        _cycleRepeats = 0;

        if (repeats > 0)
        {
            WriteCountLine(length, repeats);
            // A new group may not reach back across the count line.
            _recent.Forget();
        }

        for (int back = matched; back >= 1; back--)
            WriteRemembered(_pass.Level(back), _pass.Text(back));
    }

    private void WriteCountLine(int length, int repeats)
    {
        var level = LogLevel.Information;
        for (int back = 1; back <= length; back++)
        {
            if (_recent.Level(back) == LogLevel.Error)
                level = LogLevel.Error;
        }

        // Put together piece by piece: number formatting through generic helpers could box before the runtime optimises them.
        var count = _countLine.AsSpan();
        int written = Append(count, "(the ");
        length.TryFormat(count[written..], out int digits, provider: CultureInfo.InvariantCulture);
        written += digits;
        written += Append(count[written..], length == 1 ? " line above came " : " lines above came ");
        repeats.TryFormat(count[written..], out digits, provider: CultureInfo.InvariantCulture);
        written += digits;
        written += Append(count[written..], repeats == 1 ? " more time" : " more times");
        if (HasSteps())
        {
            written += Append(count[written..], length == 1 ? ", its numbers stepping by " : ", their numbers stepping by ");
            for (int number = 0; number < _numbersInGroup; number++)
            {
                if (number > 0)
                    written += Append(count[written..], ", ");
                long step = _numberSteps[number];
                if (step > 0)
                    count[written++] = '+';
                step.TryFormat(count[written..], out digits, provider: CultureInfo.InvariantCulture);
                written += digits;
            }
        }
        count[written++] = ')';
        WriteLine(level, count[..written]);
    }

    private bool HasSteps()
    {
        for (int number = 0; number < _numbersInGroup; number++)
        {
            if (_numberSteps[number] != 0)
                return true;
        }
        return false;
    }

    private static int Append(Span<char> destination, string text)
    {
        text.CopyTo(destination);
        return text.Length;
    }

    private void WriteRemembered(LogLevel level, ReadOnlySpan<char> text)
    {
        WriteLine(level, text);
        if (_recent.Fits(text))
            _recent.Add(level, text);
        else
            _recent.Forget();
    }

    private void WriteLine(LogLevel level, ReadOnlySpan<char> text)
    {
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
        // A device such as a pipe has no length; it never needs moving aside either.
        _fileBytes = stream.CanSeek ? stream.Length : 0;
        _writer = new StreamWriter(stream, Utf8NoBom);
    }

    /// <summary>
    /// Moves the full file aside to "PATH.1" (replacing an older one) and goes on in a fresh file; if it
    /// cannot be moved, goes on appending to it without a cap rather than trying again on every line.
    /// </summary>
    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        // The fresh file starts without lines above for a count to refer to.
        _recent.Forget();
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            _rotationBytes = 0;
        }
        Open();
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
