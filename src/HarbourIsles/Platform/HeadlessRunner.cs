using System.Globalization;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Platform;

/// <summary>Runs the game without a window or sound: fixed frame steps, then the quit path.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(GameSession session, int frames)
    {
        var engine = session.Engine;
        int stepped = 0;
        while (stepped < frames && !engine.QuitRequested)
        {
            engine.Step(FrameDelta);

            // The overlay pass runs as in a window, so drawers' code is exercised even with nothing to show.
            engine.RunImmediateGuiPass();
            stepped++;
        }
        bool saved = session.Shutdown();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run finished after {stepped} frames."));
        return saved ? ExitCodes.Success : ExitCodes.Failure;
    }
}
