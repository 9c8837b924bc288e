using System.Diagnostics;
using HarbourIsles.Engine;
using HarbourIsles.Session;

namespace HarbourIsles.Benchmarks;

/// <summary>The benchmark of <c>--headless --bench-frames</c>: update times and allocations of frames stepped without a window.</summary>
internal static class HeadlessBench
{
    /// <summary>Frames stepped before a measurement, so work done once (a pool's first buffer, a list's first growth) is not counted.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>
    /// Measures <paramref name="frames"/> frames from where the game stands (the caller has played it to
    /// <see cref="BusiestMoment"/>), prints the update times and the bytes allocated per frame, then quits.
    /// </summary>
    public static int Run(GameSession session, int frames)
    {
        var engine = session.Engine;
        int firstFrame = engine.Time.FrameCount;
        var report = Measure(engine, frames);
        Console.Out.WriteLine(report.HeadlessSummary());
        return HeadlessRunner.Finish(session, engine.Time.FrameCount - firstFrame);
    }

    /// <summary>
    /// Steps <see cref="WarmUpFrames"/> frames, then times each of <paramref name="frames"/> more
    /// (the engine's step and the overlay pass) and counts the bytes this thread allocated over them,
    /// and in how many of them it allocated at all.
    /// </summary>
    public static FrameTimeReport Measure(GameEngine engine, int frames)
    {
        ArgumentNullException.ThrowIfNull(engine);
        for (int i = 0; i < WarmUpFrames && !engine.QuitRequested; i++)
            HeadlessRunner.StepFrame(engine);

        var report = new FrameTimeReport(frames);
        long allocated = 0;
        int allocatingFrames = 0;
        while (report.Count < frames && !engine.QuitRequested)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            HeadlessRunner.StepFrame(engine);
            double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            allocated += frameBytes;
            if (frameBytes > 0)
                allocatingFrames++;
            report.Add(milliseconds, 0);
        }
        if (report.Count > 0)
        {
            report.AllocatedBytesPerFrame = allocated / (double)report.Count;
            report.AllocatingFrames = allocatingFrames;
        }
        return report;
    }
}
