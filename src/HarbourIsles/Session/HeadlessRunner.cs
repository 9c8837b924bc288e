using System.Diagnostics;
using System.Globalization;
using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Session;

/// <summary>Runs the game without a window or sound: fixed frame steps, then the quit path.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Frames stepped before a measurement, so work done once (a pool's first buffer, a list's first growth) is not counted.</summary>
    public const int BenchWarmUpFrames = 30;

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

    /// <summary>
    /// Measures <paramref name="frames"/> frames from where the game stands (the caller has played it to
    /// <see cref="BusiestMoment"/>), prints the update times and the bytes allocated per frame, then quits.
    /// </summary>
    public static int RunBench(GameSession session, int frames)
    {
        var engine = session.Engine;
        int firstFrame = engine.Time.FrameCount;
        var report = Measure(engine, frames);
        Console.Out.WriteLine(report.HeadlessSummary());
        return Finish(session, engine.Time.FrameCount - firstFrame);
    }

    /// <summary>
    /// Steps <see cref="BenchWarmUpFrames"/> frames, then times each of <paramref name="frames"/> more
    /// (the engine's step and the overlay pass) and counts the bytes this thread allocated over them.
    /// </summary>
    public static FrameTimeReport Measure(GameEngine engine, int frames)
    {
        ArgumentNullException.ThrowIfNull(engine);
        for (int i = 0; i < BenchWarmUpFrames && !engine.QuitRequested; i++)
            StepFrame(engine);

        var report = new FrameTimeReport(frames);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (report.Count < frames && !engine.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            StepFrame(engine);
            report.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (report.Count > 0)
            report.AllocatedBytesPerFrame = allocated / (double)report.Count;
        return report;
    }

    private static void StepFrame(GameEngine engine)
    {
        engine.Step(FrameDelta);
        // The overlay pass runs as in a window, so drawers' code is exercised even with nothing to show.
        engine.RunImmediateGuiPass();
    }

    private static int Finish(GameSession session, int stepped)
    {
        bool saved = session.Shutdown();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run finished after {stepped} frames."));
        return saved ? ExitCodes.Success : ExitCodes.Failure;
    }
}
