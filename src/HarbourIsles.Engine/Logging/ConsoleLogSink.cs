using System.Text;

namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Writes error lines to standard error and, when <see cref="ShowsInformation"/> is on, information
/// lines to standard output, always as UTF-8 whatever the console's own encoding, so Chinese text
/// survives redirection to a file. The game writes information lines every frame; they belong in the
/// log file, and the console stays quiet unless asked for them.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly TextWriter _out;
    private readonly TextWriter _error;

    public ConsoleLogSink()
        : this(Console.OpenStandardOutput(), Console.OpenStandardError())
    {
        try
        {
            // Lets a real console window show the UTF-8 bytes as text rather than code-page noise.
            Console.OutputEncoding = Utf8NoBom;
        }
        catch (Exception ex) when (ex is IOException or PlatformNotSupportedException or ArgumentException)
        {
            // No console to configure (redirected or detached); the bytes are UTF-8 regardless.
        }
    }

    internal ConsoleLogSink(Stream standardOutput, Stream standardError)
    {
        _out = new StreamWriter(standardOutput, Utf8NoBom) { AutoFlush = true, NewLine = "\n" };
        _error = new StreamWriter(standardError, Utf8NoBom) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>Whether information lines are shown too; off, only errors and <see cref="WriteShown"/> lines reach the console.</summary>
    public bool ShowsInformation { get; set; }

    public void Write(in LogLine line) => Write(line.Level, line.Text.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Error || ShowsInformation)
            WriteShown(level, text);
    }

    /// <summary>Writes the line whatever <see cref="ShowsInformation"/> says: information to standard output, errors to standard error.</summary>
    public void WriteShown(LogLevel level, ReadOnlySpan<char> text)
    {
        var writer = level == LogLevel.Error ? _error : _out;
        lock (_gate)
        {
            try
            {
                writer.WriteLine(text);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A closed pipe on the other end is no reason to stop the game.
            }
        }
    }
}
