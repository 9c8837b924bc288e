using System.Diagnostics;
using System.Globalization;
using HarbourIsles.Audio;
using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.InputRouting;
using HarbourIsles.Rendering;
using HarbourIsles.Session;
using Raylib_cs;

namespace HarbourIsles.Window;

/// <summary>
/// Runs the game in a desktop window: feeds input, steps the engine with the real frame time, draws,
/// plays its sounds, suspends while the window is minimised or unfocused, keeps the window settings,
/// and on close runs the quit path before the window and everything loaded into it go away.
/// F11 switches borderless fullscreen; F3 shows the frame statistics.
/// </summary>
internal sealed class WindowHost
{
    public const string Title = "Harbour Isles";

    /// <summary>How much of the window library's own trace reaches the log (its errors the console too).</summary>
    public const TraceLogLevel WindowLibraryTraceLevel = TraceLogLevel.Warning;

    private const int MinimumWidth = 320;
    private const int MinimumHeight = 240;

    // A screenshot waits for the start-up to settle: both this much real time and this many frames.
    private static readonly TimeSpan ScreenshotDelay = TimeSpan.FromSeconds(2);
    private const int ScreenshotMinimumFrames = 30;

    // While minimised nothing is seen, so the loop only polls events, a few times a second.
    private const double MinimisedPollSeconds = 0.05;

    // The first frames of a measured run load and upload; they are timed but not counted for allocation.
    private const int BenchWarmUpFrames = 30;

    private readonly GameEngine _engine;
    private readonly SceneRenderer _renderer;
    private readonly WindowAudio _audio;
    private readonly BorderlessFullscreen _fullscreen;
    private readonly SettingsKeeper _settings;
    private readonly CommandLineOptions _options;
    private readonly string? _screenshotPath;
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private FramePacing _pacing;
    private bool _showStatistics;
    private int _shownDrawCalls = -1;
    private int _shownFramesPerSecond = -1;

    private WindowHost(GameEngine engine, SceneRenderer renderer, WindowAudio audio, SettingsKeeper settings, CommandLineOptions options, string? screenshotPath, FramePacing pacing)
    {
        _engine = engine;
        _renderer = renderer;
        _audio = audio;
        _fullscreen = new BorderlessFullscreen();
        _settings = settings;
        _options = options;
        _screenshotPath = screenshotPath;
        _pacing = pacing;
    }

    /// <param name="screenshotPath">Full path of the PNG to save after start-up, then exit; null to play.</param>
    public static int Run(GameSession session, CommandLineOptions options, string? screenshotPath)
    {
        var engine = session.Engine;
        string settingsPath = WindowSettingsFile.PathIn(session.DataDirectory);
        var saved = WindowSettingsFile.Load(settingsPath);
        var settings = saved.WithCommandLine(options);

        // A measured run draws as fast as it can, so the times show the frame's cost, not the display's rate.
        var pacing = options.BenchFrames is not null
            ? new FramePacing(false, 0)
            : FramePacing.Decide(engine.Time.TargetFrameRate, engine.Time.VerticalSync);
        var flags = ConfigFlags.ResizableWindow;
        if (pacing.VerticalSync)
            flags |= ConfigFlags.VSyncHint;

        Raylib.SetTraceLogLevel(WindowLibraryTraceLevel);
        OpenWindow(settings, flags);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            Log.Error("The window could not be opened.");
            session.Shutdown();
            return ExitCodes.Failure;
        }

        var renderer = new SceneRenderer();
        WindowAudio? audio = null;
        var keeper = new SettingsKeeper(settingsPath, saved);
        int exitCode = ExitCodes.Success;
        try
        {
            audio = WindowAudio.Open(engine);
            if (Raylib.IsAudioDeviceReady())
                Raylib.SetMasterVolume(settings.MasterVolume);
            // Escape belongs to the game (menus, the back action), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            Raylib.SetTargetFPS(pacing.FrameRateCap);
            renderer.Load();
            var host = new WindowHost(engine, renderer, audio, keeper, options, screenshotPath, pacing);
            if (settings.Fullscreen)
                host._fullscreen.Toggle();
            exitCode = host.Loop();
        }
        finally
        {
            try
            {
                keeper.Flush();
                if (!session.Shutdown())
                    exitCode = ExitCodes.Failure;
            }
            finally
            {
                // Sounds made during the quit path are dropped: the device closes with the window.
                audio?.Dispose();
                renderer.Unload();
                Raylib.CloseWindow();
            }
        }
        return exitCode;
    }

    /// <summary>
    /// Opens the window with four-times multisampling where the graphics driver keeps pace with it.
    /// What the driver is can only be asked of an open window, and multisampling can only be chosen
    /// before one opens (the library keeps every flag once set), so a hidden window without it comes
    /// first: a driver drawing in software keeps that one, any other gets a new one with multisampling.
    /// </summary>
    private static void OpenWindow(WindowSettings settings, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        if (!Raylib.IsWindowReady())
            return;
        string? driver = GraphicsDriver.RendererName();
        if (GraphicsDriver.IsSoftware(driver))
        {
            Log.Startup($"The graphics driver '{driver}' draws in software; the window opens without multisampling so frames keep pace.");
        }
        else
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(settings.Width, settings.Height, Title);
            if (!Raylib.IsWindowReady())
                return;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowFocused();
    }

    private int Loop()
    {
        var input = new WindowInput(_engine);
        int? frameLimit = _options.FrameLimit;
        var report = _options.BenchFrames is int benchFrames ? new FrameTimeReport(benchFrames) : null;
        long allocatedAtWarmUp = 0;
        long frameStart = Stopwatch.GetTimestamp();
        int frames = 0;
        int width = 0;
        int height = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (report is null)
                _pacing = ApplyPacing(_pacing, _engine);
            HandleWindowKeys();
            RecordWindowChanges();

            bool minimised = Raylib.IsWindowMinimized();
            if (minimised || !Raylib.IsWindowFocused())
                _engine.Suspend();
            else
                _engine.Resume();

            // The user interface is laid out from the render size, which high-DPI displays make larger than the window.
            width = Raylib.GetRenderWidth();
            height = Raylib.GetRenderHeight();
            if (width > 0 && height > 0)
            {
                _engine.ScreenWidth = width;
                _engine.ScreenHeight = height;
            }

            // Suspended, the simulation stands still and the last frame is shown again.
            if (!_engine.IsSuspended)
            {
                input.Feed(_engine.Input, width, height);
                _engine.Step(Raylib.GetFrameTime());
                _engine.RunImmediateGuiPass();
                _audio.PlayPending();
                frames++;
            }
            else
            {
                input.DiscardPending();
            }

            if (_engine.QuitRequested)
                break;
            if (_screenshotPath is not null && frames >= ScreenshotMinimumFrames && _sinceStart.Elapsed >= ScreenshotDelay)
                return ScreenshotWriter.Capture(_renderer, _engine, width, height, _screenshotPath) ? ExitCodes.Success : ExitCodes.Failure;

            Raylib.BeginDrawing();
            if (!minimised)
                _renderer.Draw(_engine, width, height);
            Raylib.EndDrawing();
            if (minimised)
                Raylib.WaitTime(MinimisedPollSeconds);

            long now = Stopwatch.GetTimestamp();
            if (report is not null)
            {
                report.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds, _renderer.DrawCalls);
                if (report.Count == BenchWarmUpFrames)
                    allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            frameStart = now;
            _settings.WriteIfSettled(_sinceStart.Elapsed.TotalSeconds);
            if (_showStatistics)
                UpdateStatistics();
            if (frameLimit is int limit && frames >= limit)
                break;
        }

        if (report is not null)
        {
            int measured = report.Count - BenchWarmUpFrames;
            if (measured > 0)
                report.AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)measured;
            Console.Out.WriteLine(report.Summary(width, height));
        }
        return ExitCodes.Success;
    }

    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            _fullscreen.Toggle();
            _settings.Change(_settings.Saved with { Fullscreen = _fullscreen.IsActive }, _sinceStart.Elapsed.TotalSeconds);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _showStatistics = !_showStatistics;
            _renderer.StatusLine = null;
            _shownDrawCalls = -1;
        }
    }

    /// <summary>A windowed size the player dragged to is kept for the next run; fullscreen sizes are not.</summary>
    private void RecordWindowChanges()
    {
        if (!Raylib.IsWindowResized() || _fullscreen.IsActive || Raylib.IsWindowMaximized())
            return;
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width < CommandLineParser.MinimumWindowSide || height < CommandLineParser.MinimumWindowSide)
            return;
        _settings.Change(_settings.Saved with { Width = width, Height = height }, _sinceStart.Elapsed.TotalSeconds);
    }

    /// <summary>The statistics line is formatted again only when a figure in it changes.</summary>
    private void UpdateStatistics()
    {
        int drawCalls = _renderer.DrawCalls;
        int framesPerSecond = Raylib.GetFPS();
        if (drawCalls == _shownDrawCalls && framesPerSecond == _shownFramesPerSecond)
            return;
        _shownDrawCalls = drawCalls;
        _shownFramesPerSecond = framesPerSecond;
        _renderer.StatusLine = string.Create(CultureInfo.InvariantCulture, $"{framesPerSecond} fps, {drawCalls} draw calls");
    }

    /// <summary>Follows the frame rate and vertical sync the game asks for, touching the window only on a change.</summary>
    private static FramePacing ApplyPacing(FramePacing current, GameEngine engine)
    {
        var wanted = FramePacing.Decide(engine.Time.TargetFrameRate, engine.Time.VerticalSync);
        if (wanted == current)
            return current;
        if (wanted.VerticalSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(wanted.FrameRateCap);
        return wanted;
    }
}
