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

    public static int Run(GameSession session, int frames)
    {
        var engine = session.Engine;
        int stepped = 0;
        while (stepped < frames && !engine.QuitRequested)
        {
            StepFrame(engine);
            stepped++;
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
        bool saved = session.End();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run finished after {stepped} frames."));
        return saved ? ExitCodes.Success : ExitCodes.Failure;
    }
}
