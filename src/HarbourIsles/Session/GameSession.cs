using System.Globalization;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Session;

/// <summary>
/// One run of the game: the data folder, the log file, the saved progress on disk, the content read
/// from the assets folder and the engine with the start scene loaded (and, when asked for, the scripted
/// player). A run ends one of two ways: <see cref="Close"/> when the host ends it (the window's close
/// button, the pause menu's Quit, the end of a frame limit), which keeps gold and upgrades as a phone
/// keeps them for a game it ends in the background; <see cref="Shutdown"/> when the game itself asks
/// to quit, which runs the quit path. <see cref="Dispose"/> closes the log file and destroys nothing.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "HarbourIsles.log";

    /// <summary>The saved build index of the level the start scene opens.</summary>
    public const string SavedSceneKey = "scene";

    /// <summary>The scene at build index 0, whose file marks the content folder.</summary>
    private static string StartSceneName => GameBuild.StartSceneName;

    // A log that only ever grows would fill the user's disk over months of play; one older copy is kept.
    private const long LogFileRotationBytes = 8L * 1024 * 1024;

    private readonly FileLogSink _fileLog;
    private bool _closed;

    private GameSession(string dataDirectory, FileLogSink fileLog, FilePreferencesStore preferences, GameEngine engine, ContentLibrary? content, Autoplayer? autoplayer, SdkSide sdk)
    {
        Sdk = sdk;
        DataDirectory = dataDirectory;
        _fileLog = fileLog;
        Preferences = preferences;
        Engine = engine;
        Content = content;
        Autoplayer = autoplayer;
    }

    public string DataDirectory { get; }

    public FilePreferencesStore Preferences { get; }

    public GameEngine Engine { get; }

    /// <summary>The scenes, templates and item kinds read from the assets folder; null when no assets folder was found.</summary>
    public ContentLibrary? Content { get; }

    /// <summary>The SDK side the run stands for, with its simulated phone when it has one.</summary>
    public SdkSide Sdk { get; }

    /// <summary>The scripted player of <c>--autoplay</c> and <c>--bench-frames</c>; null when a person plays.</summary>
    public Autoplayer? Autoplayer { get; }

    /// <summary>The full path of the folder that holds the saved progress and the log: the override, or the per-user folder.</summary>
    public static string ResolveDataDirectory(CommandLineOptions options) =>
        Path.GetFullPath(UserDataFolder.Resolve(options.DataDirectory));

    /// <summary>
    /// The content folder the game reads its scenes from: the assets folder next to the executable (where
    /// the build copies it), else the nearest one above it that holds the start scene; null when there is none.
    /// </summary>
    public static string? FindContentFolder()
    {
        string? startScene = AssetLocator.Find(Path.Combine(ContentLibrary.SceneFolder, StartSceneName + ContentLibrary.SceneSuffix));
        return startScene is null ? null : Path.GetDirectoryName(Path.GetDirectoryName(startScene));
    }

    /// <param name="contentFolder">The assets folder to read; null looks for it with <see cref="FindContentFolder"/>.</param>
    public static GameSession Start(CommandLineOptions options, string dataDirectory, string? contentFolder = null)
    {
        string logPath = Path.Combine(dataDirectory, LogFileName);
        RotateLogFile(logPath);
        var fileLog = new FileLogSink(logPath, LogFileRotationBytes);
        Log.AddSink(fileLog);
        Log.Startup($"Harbour Isles starting {(options.Headless ? "headless" : "in a window")}; data folder '{dataDirectory}'.");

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
            BuildList = GameBuild.SceneNames,
            Preferences = preferences,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        engine.Audio.Muted = options.Mute;
        if (options.Mute)
            Log.Info("Sound muted (--mute).");
        GameProcess.RunOn(engine);
        var sdk = SdkSide.Attach(engine, options, dataDirectory);
        SceneCatalog.RegisterAll(engine);
        var content = LoadContent(engine, contentFolder ?? FindContentFolder());
        var autoplayer = options.UsesScriptedPlayer ? new Autoplayer(engine, sdk.PhoneScreen) { LevelLimit = options.AutoplayLevels } : null;
        if (options.SdkTest)
            OpenSdkTestScene(engine, content);
        else
            engine.LoadSceneNow(0);
        return new GameSession(dataDirectory, fileLog, preferences, engine, content, autoplayer, sdk);
    }

    /// <summary>
    /// Whether the game itself asked to quit (the SDK's exit), as opposed to the scripted player
    /// stopping the run once its levels are played, which is the host ending it.
    /// </summary>
    public bool GameAskedToQuit => Engine.QuitRequested && Autoplayer is not { IsFinished: true };

    /// <summary>
    /// Ends the run the way the host ends it: <see cref="Shutdown"/> when the game asked to quit,
    /// <see cref="Close"/> otherwise. False when the saved progress could not be written.
    /// </summary>
    public bool End() => GameAskedToQuit ? Shutdown() : Close();

    /// <summary>
    /// The host's end of a run, as a phone ends a game it has sent to the background: the engine is
    /// suspended (the shell saves gold, upgrades and level) and the store is written; the quit path does
    /// not run and nothing is destroyed, since a destroyed shell clears the progress. Safe to call twice,
    /// and after <see cref="Shutdown"/>. False when the saved progress could not be written.
    /// </summary>
    public bool Close()
    {
        bool first = !_closed && !Engine.HasQuit;
        _closed = true;
        try
        {
            Engine.Suspend();
        }
        finally
        {
            Preferences.Flush();
        }
        bool written = ReportUnwritten();
        if (written && first)
            Log.Info("The run is closed without the quit path: gold, upgrades and level saved.");
        return written;
    }

    /// <summary>
    /// Quits the game (components hear it and save) and writes what is left to disk; safe to call twice.
    /// False when the saved progress could not be written, so the run does not pass for a success.
    /// </summary>
    public bool Shutdown()
    {
        if (!Engine.HasQuit)
            Log.Info("The game quits: only the level is kept, gold and upgrades start again from nothing.");
        try
        {
            Engine.Quit();
        }
        finally
        {
            Preferences.Flush();
        }
        return ReportUnwritten();
    }

    private bool ReportUnwritten()
    {
        if (!Preferences.HasUnflushedChanges)
            return true;
        Log.Error($"The saved progress could not be written to '{Preferences.FilePath}'; this run's progress is lost.");
        return false;
    }

    public void Dispose()
    {
        Autoplayer?.Dispose();
        Sdk.Dispose();
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }

    /// <summary>
    /// Reads the content folder and lets its scene files build their scenes: registered after the
    /// built-in scenes, a scene with a file is built from it and the others keep their placeholders.
    /// </summary>
    private static ContentLibrary? LoadContent(GameEngine engine, string? folder)
    {
        if (folder is null)
        {
            Log.Error($"No assets folder with {ContentLibrary.SceneFolder}/{StartSceneName}{ContentLibrary.SceneSuffix} was found next to the game or above it; the built-in scenes are used.");
            return null;
        }
        var content = new ContentLibrary(engine, folder, typeof(GameManager).Assembly);
        content.RegisterScenes(engine.Scenes);
        return content;
    }

    private static void OpenSdkTestScene(GameEngine engine, ContentLibrary? content)
    {
        if (content is null || !content.SceneFileExists(GameBuild.SdkTestSceneName))
        {
            Log.Error($"The SDK test scene ({ContentLibrary.SceneFolder}/{GameBuild.SdkTestSceneName}{ContentLibrary.SceneSuffix}) was not found; the game starts instead.");
            engine.LoadSceneNow(0);
            return;
        }
        Log.Info("Opening the SDK test panels (--sdk-test).");
        engine.Scenes.LoadOutsideBuildNow(GameBuild.SdkTestSceneName, content.BuildScene);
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
