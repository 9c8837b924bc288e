using System.Runtime.InteropServices;
using System.Text;

namespace HarbourIsles.NativeOutput;

/// <summary>
/// Catches what native code writes to the process's standard error while one call runs. Native
/// libraries (the sound system's, for one, when there is no sound device) print their complaints
/// straight to the error stream, past the game's log; pointing the stream at a temporary file for the
/// call keeps them off the console, and the caller puts them into the log file instead.
/// </summary>
/// <remarks>Linux only; elsewhere, or when the stream cannot be moved, the call runs as it is and nothing is caught.</remarks>
internal static partial class NativeErrorCapture
{
    private const int StandardError = 2;

    // More than any library's start-up complaints; the rest of a runaway stream is dropped.
    private const int MostBytesRead = 64 * 1024;

    private const string LibraryName = "libc";

    /// <summary>Runs <paramref name="call"/> and returns the lines it wrote to standard error, in order, without empty ones.</summary>
    public static IReadOnlyList<string> Run(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!OperatingSystem.IsLinux())
        {
            call();
            return [];
        }

        FileStream? capture = null;
        int saved = -1;
        try
        {
            capture = new FileStream(
                Path.Combine(Path.GetTempPath(), $"harbour-isles-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt"),
                FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 1, FileOptions.DeleteOnClose);
            saved = Redirect((int)capture.SafeFileHandle.DangerousGetHandle());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a place to catch the stream in, the messages reach the console as before.
        }

        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
                Restore(saved);
        }

        if (capture is null)
            return [];
        using (capture)
        {
            return saved >= 0 ? ReadLines(capture) : [];
        }
    }

    /// <summary>Points standard error at <paramref name="target"/>; returns a copy of the old stream to restore, or -1 when it stays as it was.</summary>
    private static int Redirect(int target)
    {
        _ = fflush(IntPtr.Zero);
        int saved = dup(StandardError);
        if (saved < 0)
            return -1;
        if (dup2(target, StandardError) < 0)
        {
            _ = close(saved);
            return -1;
        }
        return saved;
    }

    private static void Restore(int saved)
    {
        _ = fflush(IntPtr.Zero);
        _ = dup2(saved, StandardError);
        _ = close(saved);
    }

    private static List<string> ReadLines(FileStream capture)
    {
        capture.Position = 0;
        var bytes = new byte[(int)Math.Min(capture.Length, MostBytesRead)];
        capture.ReadExactly(bytes);
        var lines = new List<string>();
        foreach (string line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            string trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0)
                lines.Add(trimmed);
        }
        return lines;
    }

    [LibraryImport(LibraryName)]
    private static partial int dup(int descriptor);

    [LibraryImport(LibraryName)]
    private static partial int dup2(int descriptor, int replaced);

    [LibraryImport(LibraryName)]
    private static partial int close(int descriptor);

    // With no stream given, flushes every C stream, so nothing buffered before the switch lands in the wrong place.
    [LibraryImport(LibraryName)]
    private static partial int fflush(IntPtr stream);
}
