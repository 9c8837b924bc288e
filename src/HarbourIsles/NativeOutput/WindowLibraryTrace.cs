using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarbourIsles.Engine.Logging;
using Raylib_cs;

namespace HarbourIsles.NativeOutput;

/// <summary>
/// Sends the window library's own trace lines into the game's log instead of straight to the
/// console: its errors become error lines, everything else information lines for the log file.
/// </summary>
internal static unsafe class WindowLibraryTrace
{
    /// <summary>Marks the library's lines in the log, as its own words rather than the game's.</summary>
    public const string Prefix = "Window library: ";

    private static bool _installed;

    /// <summary>Installs the routing once; later calls do nothing.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Which of our levels a line of the library's level becomes.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) =>
        level >= TraceLogLevel.Error && level != TraceLogLevel.None ? LogLevel.Error : LogLevel.Information;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* arguments)
    {
        // An exception must not cross back into native code.
        try
        {
            string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(arguments));
            string line = Prefix + LogText.Escape(text.TrimEnd());
            if (LevelOf((TraceLogLevel)level) == LogLevel.Error)
                Log.Error(line);
            else
                Log.Info(line);
        }
        catch (Exception ex)
        {
            Log.Error($"{Prefix}a trace line could not be read ({ex.GetType().Name}).");
        }
    }
}
