using System.Globalization;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Platform;

/// <summary>
/// One run of the game: the data folder, the log file, the saved progress on disk and the engine with
/// the start scene loaded. <see cref="Shutdown"/> is the quit path; <see cref="Dispose"/> closes the log file.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "HarbourIsles.log";

    /// <summary>The saved build index of the level the start scene opens.</summary>
    public const string SavedSceneKey = "scene";

    // A log that only ever grows would fill the user's disk over months of play; one older copy is kept.
    private const long LogFileRotationBytes = 8L * 1024 * 1024;

    private readonly FileLogSink _fileLog;

    private GameSession(string dataDirectory, FileLogSink fileLog, FilePreferencesStore preferences, GameEngine engine)
    {
        DataDirectory = dataDirectory;
        _fileLog = fileLog;
        Preferences = preferences;
        Engine = engine;
    }

    public string DataDirectory { get; }

    public FilePreferencesStore Preferences { get; }

    public GameEngine Engine { get; }

    /// <summary>The full path of the folder that holds the saved progress and the log: the override, or the per-user folder.</summary>
    public static string ResolveDataDirectory(CommandLineOptions options) =>
        Path.GetFullPath(UserDataFolder.Resolve(options.DataDirectory));

    public static GameSession Start(CommandLineOptions options, string dataDirectory)
    {
        string logPath = Path.Combine(dataDirectory, LogFileName);
        RotateLogFile(logPath);
        var fileLog = new FileLogSink(logPath);
        Log.AddSink(fileLog);
        Log.Info($"Harbour Isles starting {(options.Headless ? "headless" : "in a window")}; data folder '{dataDirectory}'.");

        var preferences = new FilePreferencesStore(dataDirectory);
        if (options.Reset)
        {
            preferences.DeleteAll();
            preferences.Flush();
            Log.Info("Saved progress deleted (--reset).");
        }
        if (options.Level is int level)
        {
            preferences.SetInt(SavedSceneKey, level);
            preferences.Flush();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Starting in level {level} (--level)."));
        }

        var engine = new GameEngine(new GameEngineOptions
        {
            Preferences = preferences,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        engine.Audio.Muted = options.Mute;
        if (options.Mute)
            Log.Info("Sound muted (--mute).");
        SceneCatalog.RegisterAll(engine);
        engine.LoadSceneNow(0);
        return new GameSession(dataDirectory, fileLog, preferences, engine);
    }

    /// <summary>
    /// Quits the game (components hear it and save) and writes what is left to disk; safe to call twice.
    /// False when the saved progress could not be written, so the run does not pass for a success.
    /// </summary>
    public bool Shutdown()
    {
        try
        {
            Engine.Quit();
        }
        finally
        {
            Preferences.Flush();
        }
        if (!Preferences.HasUnflushedChanges)
            return true;
        Log.Error($"The saved progress could not be written to '{Preferences.FilePath}'; this run's progress is lost.");
        return false;
    }

    public void Dispose()
    {
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }

    private static void RotateLogFile(string logPath)
    {
        try
        {
            var info = new FileInfo(logPath);
            if (info.Exists && info.Length > LogFileRotationBytes)
                File.Move(logPath, logPath + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The log goes on growing; the file sink reports if it cannot write at all.
        }
    }
}
