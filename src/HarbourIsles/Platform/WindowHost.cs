using System.Diagnostics;
using HarbourIsles.Audio;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Rendering;
using Raylib_cs;

namespace HarbourIsles.Platform;

/// <summary>
/// Runs the game in a desktop window: feeds input, steps the engine with the real frame time, draws,
/// plays its sounds, suspends while the window is minimised or unfocused, and on close runs the quit
/// path before the window and everything loaded into it go away.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Harbour Isles";

    /// <summary>How much of the window library's own trace reaches the console.</summary>
    public const TraceLogLevel WindowLibraryTraceLevel = TraceLogLevel.Warning;

    private const int MinimumWidth = 320;
    private const int MinimumHeight = 240;

    // A screenshot waits for the start-up to settle: both this much real time and this many frames.
    private static readonly TimeSpan ScreenshotDelay = TimeSpan.FromSeconds(2);
    private const int ScreenshotMinimumFrames = 30;

    // While minimised nothing is seen, so the loop only polls events, a few times a second.
    private const double MinimisedPollSeconds = 0.05;

    /// <param name="screenshotPath">Full path of the PNG to save after start-up, then exit; null to play.</param>
    public static int Run(GameSession session, CommandLineOptions options, string? screenshotPath)
    {
        var engine = session.Engine;
        var pacing = FramePacing.Decide(engine.Time.TargetFrameRate, engine.Time.VerticalSync);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (pacing.VerticalSync)
            flags |= ConfigFlags.VSyncHint;

        Raylib.SetTraceLogLevel(WindowLibraryTraceLevel);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            Log.Error("The window could not be opened.");
            session.Shutdown();
            return ExitCodes.Failure;
        }

        var renderer = new SceneRenderer();
        WindowAudio? audio = null;
        int exitCode = ExitCodes.Success;
        try
        {
            audio = WindowAudio.Open(engine);
            // Escape belongs to the game (menus, the back action), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            Raylib.SetTargetFPS(pacing.FrameRateCap);
            var fullscreen = new BorderlessFullscreen();
            if (options.Fullscreen)
                fullscreen.Toggle();
            renderer.Load();
            exitCode = Loop(engine, renderer, audio, fullscreen, pacing, options.FrameLimit, screenshotPath);
        }
        finally
        {
            try
            {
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

    private static int Loop(GameEngine engine, SceneRenderer renderer, WindowAudio audio, BorderlessFullscreen fullscreen, FramePacing pacing, int? frameLimit, string? screenshotPath)
    {
        var input = new WindowInput(engine);
        var sinceStart = Stopwatch.StartNew();
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            pacing = ApplyPacing(pacing, engine);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                fullscreen.Toggle();

            bool minimised = Raylib.IsWindowMinimized();
            if (minimised || !Raylib.IsWindowFocused())
                engine.Suspend();
            else
                engine.Resume();

            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            if (width > 0 && height > 0)
            {
                engine.ScreenWidth = width;
                engine.ScreenHeight = height;
            }

            // Suspended, the simulation stands still and the last frame is shown again.
            if (!engine.IsSuspended)
            {
                input.Feed(engine.Input, width, height);
                engine.Step(Raylib.GetFrameTime());
                engine.RunImmediateGuiPass();
                audio.PlayPending();
                frames++;
            }
            else
            {
                input.DiscardPending();
            }

            if (engine.QuitRequested || (frameLimit is int limit && frames >= limit))
                return ExitCodes.Success;
            if (screenshotPath is not null && frames >= ScreenshotMinimumFrames && sinceStart.Elapsed >= ScreenshotDelay)
                return ScreenshotWriter.Capture(renderer, engine, width, height, screenshotPath) ? ExitCodes.Success : ExitCodes.Failure;

            Raylib.BeginDrawing();
            if (!minimised)
                renderer.Draw(engine, width, height);
            Raylib.EndDrawing();
            if (minimised)
                Raylib.WaitTime(MinimisedPollSeconds);
        }
        return ExitCodes.Success;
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
