using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourIsles.Audio;
using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.InputRouting;
using HarbourIsles.Menus;
using HarbourIsles.Rendering;
using HarbourIsles.Session;
using Raylib_cs;
using Key = HarbourIsles.Engine.Input.Key;

namespace HarbourIsles.Window;

/// <summary>
/// Runs the game in a desktop window: feeds input, steps the engine with the real frame time, draws,
/// plays its sounds, keeps the window settings. The game stands still (the engine suspended, its
/// time scale untouched) while the window is minimised, has lost focus ("Paused" over the last frame)
/// or shows the pause menu (Escape, P, the pause button or the pad's Start; under the simulated Android
/// phone Escape is the phone's back key). Closing the window, the menu's Quit and the end of a frame
/// limit end the run as a phone ends a game in the background (<see cref="GameSession.Close"/>); only
/// the game's own request to quit runs the quit path. F1 shows the keys, F3 the frame statistics,
/// F11 switches borderless fullscreen.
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
    private readonly PauseMenu _menu = new();
    private readonly MenuRenderer _menuRenderer;
    private readonly PrimaryButton _primary = new();
    private readonly KeyPresses _keyPresses = new();
    private readonly GamepadMapping _pad = new();
    private readonly IReadOnlyList<KeyHelpLine> _keys;
    private readonly bool _escapeIsBackKey;
    private FramePacing _pacing;
    private PauseMenuLayout _layout;
    private bool _showKeys;
    private bool _holdAfterMenu;
    private bool _quitFromMenu;
    private bool _showStatistics;
    private int _shownDrawCalls = -1;
    private int _shownFramesPerSecond = -1;

    private WindowHost(GameEngine engine, SceneRenderer renderer, MenuRenderer menuRenderer, WindowAudio audio, SettingsKeeper settings, CommandLineOptions options, string? screenshotPath, FramePacing pacing)
    {
        _engine = engine;
        _renderer = renderer;
        _menuRenderer = menuRenderer;
        _audio = audio;
        _fullscreen = new BorderlessFullscreen();
        _settings = settings;
        _options = options;
        _screenshotPath = screenshotPath;
        _pacing = pacing;
        // The simulated Android phone takes Escape as its back key, as the game expects of a phone.
        _escapeIsBackKey = options.Sdk == SdkOption.Android;
        _keys = KeyHelp.For(_escapeIsBackKey);
        _menu.SoundForcedOff = options.Mute;
        _menu.SoundOn = settings.Saved.SoundOn;
        _menu.Volume = settings.Saved.MasterVolume;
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
            // Nothing ran, so the saved progress is left as it was.
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            Log.Error("The window could not be opened.");
            return ExitCodes.Failure;
        }

        var renderer = new SceneRenderer();
        var menuRenderer = new MenuRenderer();
        WindowAudio? audio = null;
        var keeper = new SettingsKeeper(settingsPath, saved);
        int exitCode = ExitCodes.Success;
        try
        {
            audio = WindowAudio.Open(engine);
            if (Raylib.IsAudioDeviceReady())
                Raylib.SetMasterVolume(settings.MasterVolume);
            // --mute wins for its run and is not saved; the menu's switch is kept in the settings file.
            engine.Audio.Muted = options.Mute || !settings.SoundOn;
            if (!options.Mute && !settings.SoundOn)
                Log.Info($"Sound off (the pause menu's switch, kept in {WindowSettingsFile.FileName}).");
            // Escape belongs to the game (menus, the back action), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            Raylib.SetTargetFPS(pacing.FrameRateCap);
            renderer.Load();
            menuRenderer.Load();
            var host = new WindowHost(engine, renderer, menuRenderer, audio, keeper, options, screenshotPath, pacing);
            try
            {
                if (settings.Fullscreen)
                    host._fullscreen.Toggle();
                exitCode = host.Loop();
            }
            finally
            {
                host._primary.Dispose();
            }
        }
        finally
        {
            try
            {
                keeper.Flush();
                // A closed window keeps the progress; only the game's own request to quit runs the quit path.
                if (!session.End())
                    exitCode = ExitCodes.Failure;
            }
            finally
            {
                // Sounds made while ending are dropped: the device closes with the window.
                audio?.Dispose();
                menuRenderer.Unload();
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
        var input = new WindowInput(_engine, _primary, _keyPresses);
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
            _primary.Update();
            _keyPresses.Update();
            var pad = GamepadReading.FromWindow();
            HandleWindowKeys();
            RecordWindowChanges();

            // The user interface is laid out from the render size, which high-DPI displays make larger than the window.
            width = Raylib.GetRenderWidth();
            height = Raylib.GetRenderHeight();
            if (width > 0 && height > 0)
            {
                _engine.ScreenWidth = width;
                _engine.ScreenHeight = height;
                if (!_layout.Fits(width, height, _keys.Count))
                    _layout = new PauseMenuLayout(width, height, _keys.Count);
            }

            bool minimised = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            var pointer = WindowPointer(width, height);
            UpdateMenu(pad, pointer, minimised || !focused);
            if (_quitFromMenu)
                break;

            // The frame the menu closes still stands still, so the key or click that closed it stays out of the game.
            bool standStill = minimised || !focused || _menu.IsOpen || _holdAfterMenu;
            _holdAfterMenu = false;
            if (standStill)
                _engine.Suspend();
            else
                _engine.Resume();

            // Suspended, the simulation stands still and the last frame is shown again.
            if (!_engine.IsSuspended)
            {
                input.Feed(_engine.Input, width, height, pad);
                _engine.Step(Raylib.GetFrameTime());
                _engine.RunImmediateGuiPass();
                _audio.PlayPending();
                frames++;
            }
            else
            {
                input.DiscardPending(pad);
            }

            if (_engine.QuitRequested)
                break;
            if (_screenshotPath is not null && frames >= ScreenshotMinimumFrames && _sinceStart.Elapsed >= ScreenshotDelay)
                return ScreenshotWriter.Capture(_renderer, _engine, width, height, _screenshotPath) ? ExitCodes.Success : ExitCodes.Failure;

            Raylib.BeginDrawing();
            if (!minimised)
            {
                _renderer.Draw(_engine, width, height);
                DrawMenus(focused, pointer);
            }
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

    /// <summary>The mouse in render pixels from the top left, where the menus are drawn.</summary>
    private static Vector2 WindowPointer(int renderWidth, int renderHeight)
    {
        var pointer = WindowInput.PointerInRender(renderWidth, renderHeight);
        return new Vector2(pointer.X, renderHeight - pointer.Y);
    }

    /// <summary>Opens the pause menu on its keys or button, or works it for a frame while it is open.</summary>
    private void UpdateMenu(in GamepadReading pad, Vector2 pointer, bool away)
    {
        var step = _pad.MenuStep(pad);
        if (!_menu.IsOpen)
        {
            bool asked = _keyPresses.WentDown(KeyboardKey.P) || pad.StartPressed
                || (!_escapeIsBackKey && _keyPresses.WentDown(KeyboardKey.Escape))
                || (_primary.WentDown && _layout.PauseButton.Contains(pointer));
            if (asked && !away)
                OpenMenu();
            return;
        }

        var menuInput = new MenuInput(
            Up: _keyPresses.WentDown(KeyboardKey.Up) || _keyPresses.WentDown(KeyboardKey.W) || step == Key.Up,
            Down: _keyPresses.WentDown(KeyboardKey.Down) || _keyPresses.WentDown(KeyboardKey.S) || step == Key.Down,
            Left: _keyPresses.WentDown(KeyboardKey.Left) || _keyPresses.WentDown(KeyboardKey.A) || step == Key.Left,
            Right: _keyPresses.WentDown(KeyboardKey.Right) || _keyPresses.WentDown(KeyboardKey.D) || step == Key.Right,
            Confirm: _keyPresses.WentDown(KeyboardKey.Enter) || _keyPresses.WentDown(KeyboardKey.KpEnter) || pad.ConfirmPressed,
            Back: _keyPresses.WentDown(KeyboardKey.Escape) || _keyPresses.WentDown(KeyboardKey.P) || _keyPresses.WentDown(KeyboardKey.Backspace) || pad.BackPressed || pad.StartPressed,
            Pointer: pointer,
            PointerWentDown: _primary.WentDown,
            PointerHeld: _primary.Held);
        switch (_menu.Update(menuInput, _layout))
        {
            case PauseMenuAction.Resume:
                _holdAfterMenu = true;
                Log.Info("Pause menu closed; the game goes on.");
                break;
            case PauseMenuAction.SoundChanged:
                _engine.Audio.Muted = _options.Mute || !_menu.SoundOn;
                _settings.Change(_settings.Saved with { SoundOn = _menu.SoundOn }, _sinceStart.Elapsed.TotalSeconds);
                break;
            case PauseMenuAction.VolumeChanged:
                if (Raylib.IsAudioDeviceReady())
                    Raylib.SetMasterVolume(_menu.Volume);
                _settings.Change(_settings.Saved with { MasterVolume = _menu.Volume }, _sinceStart.Elapsed.TotalSeconds);
                break;
            case PauseMenuAction.ToggleFullscreen:
                ToggleFullscreen();
                break;
            case PauseMenuAction.Quit:
                Log.Info("Quit chosen in the pause menu; the game is closed as its window is, progress kept.");
                _quitFromMenu = true;
                break;
        }
    }

    private void OpenMenu()
    {
        _menu.Fullscreen = _fullscreen.IsActive;
        _menu.Open();
        _showKeys = false;
        Log.Info("Pause menu opened; the game stands still.");
    }

    private void DrawMenus(bool focused, Vector2 pointer)
    {
        if (_menu.IsOpen)
        {
            _menuRenderer.DrawMenu(_menu, _layout, _keys);
            return;
        }
        if (_showKeys)
            _menuRenderer.DrawKeysOverlay(_layout, _keys);
        if (!focused)
            _menuRenderer.DrawPaused(_layout);
        else
            MenuRenderer.DrawPauseButton(_layout, _layout.PauseButton.Contains(pointer));
    }

    private void HandleWindowKeys()
    {
        if (_keyPresses.WentDown(KeyboardKey.F11))
            ToggleFullscreen();
        if (_keyPresses.WentDown(KeyboardKey.F1))
        {
            if (_menu.IsOpen)
                _menu.OpenKeys();
            else
                _showKeys = !_showKeys;
        }
        if (_keyPresses.WentDown(KeyboardKey.F3))
        {
            _showStatistics = !_showStatistics;
            _renderer.StatusLine = null;
            _shownDrawCalls = -1;
        }
    }

    private void ToggleFullscreen()
    {
        _fullscreen.Toggle();
        _menu.Fullscreen = _fullscreen.IsActive;
        _settings.Change(_settings.Saved with { Fullscreen = _fullscreen.IsActive }, _sinceStart.Elapsed.TotalSeconds);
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
