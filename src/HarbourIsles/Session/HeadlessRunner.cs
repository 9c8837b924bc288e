using System.Globalization;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Session;

/// <summary>
/// Runs the game without a window or sound: fixed frame steps, then the run ends as a closed window
/// ends it (progress kept), or through the quit path when the game asked to quit.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>The game time of one headless frame step.</summary>
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameSession session, int frames, int? saveEveryFrames = null)
    {
        var engine = session.Engine;
        int stepped = 0;
        LogMemory(stepped);
        while (stepped < frames && !engine.QuitRequested)
        {
            StepFrame(engine);
            stepped++;
            // The shell saves on both: as often as a player leaving and coming back would make it.
            if (saveEveryFrames is int every && stepped % every == 0)
            {
                engine.Suspend();
                engine.Resume();
            }
        }
        return Finish(session, stepped);
    }

    /// <summary>One fixed frame: the engine's step, then the overlay pass.</summary>
    public static void StepFrame(GameEngine engine)
    {
        engine.Step(FrameSeconds);
        // The overlay pass runs as in a window, so drawers' code is exercised even with nothing to show.
        engine.RunImmediateGuiPass();
    }

    /// <summary>Ends the run after <paramref name="stepped"/> frames; a failure code when the progress could not be saved.</summary>
    public static int Finish(GameSession session, int stepped)
    {
        LogMemory(stepped);
        bool saved = session.End();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run finished after {stepped} frames."));
        // A run with a level that never built played nothing of it, so a script must not take it for a pass.
        if (session.Engine.Scenes.LastLoadError is string loadError)
        {
            Log.Error($"The headless run fails: a scene did not build ({loadError}).");
            return ExitCodes.Failure;
        }
        return saved ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>What the run holds in memory after a full collection, for a long run to show whether it grows.</summary>
    private static void LogMemory(int stepped)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory after {stepped} frames: managed heap {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):0.0} MB, working set {process.WorkingSet64 / (1024.0 * 1024.0):0.0} MB."));
    }
}
