/*
 * Measures ship navigation by stepping a game engine at a fixed frame length and reading timers
 * and allocation counters around the steps. Run builds the sea through BuildSea, times the first
 * frame, warms up, then measures one stretch in which the pilots keep choosing new targets and one
 * in which they are told to stop. The pilots time their own path requests into the shared
 * PlanTimings, while Run times whole frames. The helpers at the end turn raw ticks into sorted
 * microseconds for the printed figures. Only the bytes allocated in the second stretch decide the
 * exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Bench.Navigation;

/// <summary>
/// Ships at sea: 50 ships over a 200 x 200 sea with 20 islands, each ship sent to a new random point
/// every 3 to 6 seconds of game time. Prints the cost of one path request (mean and 99th percentile),
/// the frame time with all ships sailing and re-targeting, and the bytes allocated per frame, first
/// while re-targeting, then in steady sailing with no new requests (target: 0).
/// </summary>
public static class NavigationBenchmark
{
    /// <summary>
    /// The heading that Run prints repeats the ship count, island count and sea size as plain text,
    /// so change it together with these constants.
    /// </summary>
    private const int ShipCount = 50;
    private const int IslandCount = 20;
    /// <summary>
    /// The sea reaches from -100 to 100 on both axes, and the pilots draw their targets from the
    /// same range.
    /// </summary>
    private const float HalfExtent = 100f;
    private const float FrameDelta = 1f / 60f;
    /// <summary>
    /// Ten seconds of game time, longer than the 6 seconds a pilot waits at most before its first
    /// request.
    /// </summary>
    private const int WarmupFrames = 600;
    /// <summary>
    /// 7,200 frames, or 120 seconds of game time.
    /// </summary>
    private const int MeasuredFrames = 60 * 120;
    private const int SteadyFrames = 600;

    /// <summary>Runs the scenario and prints its figures; 0 when steady sailing allocated nothing, 1 otherwise.</summary>
    public static int Run()
    {
        var output = Console.Out;
        var engine = new GameEngine(new GameEngineOptions { RandomSeed = 7, ExceptionPolicy = ComponentExceptionPolicy.Rethrow });
        // With at least 3 seconds between requests, a ship makes about 41 at most in the 120
        // measured seconds, so 64 per ship leaves room.
        var timings = new PlanTimings(ShipCount * 64);
        var pilots = BuildSea(engine, timings);
        var nav = engine.Navigation;

        long buildStart = Stopwatch.GetTimestamp();
        // The answer is not used; asking inside the timed span makes the first-frame figure
        // include the grid build.
        nav.IsOnSurface(NavigationAreaKind.Water, Vector3.Zero);
        engine.Step(FrameDelta);
        double firstFrameMilliseconds = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;

        for (int i = 0; i < WarmupFrames; i++)
            engine.Step(FrameDelta);

        // Clears away garbage from setup and warm-up, so that collecting it is less likely to fall
        // into a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Allocated before the byte counter is read, or its 57,600 bytes would be charged to the
        // frames.
        var frameTicks = new long[MeasuredFrames];
        timings.Recording = true;
        int plansBefore = nav.PlanCount;
        // Counts this thread's allocations only, so work the engine did on another thread would
        // not show.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Step(FrameDelta);
            frameTicks[i] = Stopwatch.GetTimestamp() - start;
        }
        long retargetingBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Read before the long voyages below are requested, which keeps their searches out of the
        // count.
        int plans = nav.PlanCount - plansBefore;
        timings.Recording = false;

        // Steady sailing: every ship gets one long voyage, then no request for the measured frames.
        for (int i = 0; i < pilots.Length; i++)
        {
            // Without this the pilot would soon replace the voyage with a new request.
            pilots[i].Retargeting = false;
            var ship = pilots[i].Get<NavigationAgent>()!;
            var position = ship.Transform.Position;
            // The target is the ship's position mirrored through the centre: from (60, 0, -30) to
            // (-60, 0, 30), about 134 units. Ships near the centre get a short trip.
            ship.SetDestination(new Vector3(-position.X, 0f, -position.Z));
        }
        // Half a second of game time keeps the cost of setting out on the voyages outside the
        // steady byte count.
        for (int i = 0; i < 30; i++)
            engine.Step(FrameDelta);
        // Compared after the run, since a surface rebuilt in these frames could explain allocated
        // bytes.
        int rebuildsBefore = nav.RebuildCount;
        long steadyBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < SteadyFrames; i++)
            engine.Step(FrameDelta);
        long steadyBytes = GC.GetAllocatedBytesForCurrentThread() - steadyBefore;
        // Counted after the byte reading. It shows how many ships still had a path at the end, and
        // so how much sailing the zero-byte target was tested on.
        int sailing = 0;
        for (int i = 0; i < pilots.Length; i++)
        {
            if (pilots[i].Get<NavigationAgent>()!.HasPath)
                sailing++;
        }

        var planMicroseconds = ToSortedMicroseconds(timings.Snapshot());
        var frameMicroseconds = ToSortedMicroseconds(frameTicks);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("Navigation: 50 ships, 200 x 200 sea, 20 islands, re-targeting every 3-6 s of game time");
        output.WriteLine(string.Create(c, $"  grid cell size                   {nav.CellSize:0.##} (surface rebuilds so far: {nav.RebuildCount})"));
        output.WriteLine(string.Create(c, $"  first frame incl. grid build     {firstFrameMilliseconds:0.00} ms"));
        // The first count holds the requests the pilots recorded, the second is the navigation's
        // own count over the same frames, so the two need not agree.
        output.WriteLine(string.Create(c, $"  path requests measured           {planMicroseconds.Length} ({plans} searches in {MeasuredFrames} frames, {timings.Dropped} not recorded)"));
        output.WriteLine(string.Create(c, $"  path request, mean               {Mean(planMicroseconds):0.0} us"));
        output.WriteLine(string.Create(c, $"  path request, 99th percentile    {Percentile(planMicroseconds, 0.99):0.0} us"));
        output.WriteLine(string.Create(c, $"  path request, worst              {Percentile(planMicroseconds, 1.0):0.0} us"));
        output.WriteLine(string.Create(c, $"  frame, mean                      {Mean(frameMicroseconds):0.0} us"));
        output.WriteLine(string.Create(c, $"  frame, 99th percentile           {Percentile(frameMicroseconds, 0.99):0.0} us"));
        output.WriteLine(string.Create(c, $"  bytes per frame, re-targeting    {(double)retargetingBytes / MeasuredFrames:0.##}"));
        output.WriteLine(string.Create(c, $"  bytes per frame, steady sailing  {(double)steadyBytes / SteadyFrames:0.##} over {SteadyFrames} frames with {sailing} ships under way (target 0)"));
        if (nav.RebuildCount != rebuildsBefore)
            output.WriteLine("  warning: the surface was rebuilt during steady sailing");
        // A single byte over the 600 frames misses the target; the times and the re-targeting
        // bytes are only reported.
        bool met = steadyBytes == 0;
        output.WriteLine(met ? "  steady sailing allocates nothing: target met" : "  steady sailing allocates: target MISSED");
        engine.Quit();
        return met ? 0 : 1;
    }

    /// <summary>
    /// One seeded generator lays out the islands and then the ships, so an extra draw anywhere
    /// moves everything placed after it.
    /// </summary>
    private static BenchShipPilot[] BuildSea(GameEngine engine, PlanTimings timings)
    {
        var sea = engine.Objects.Create("Sea").Add<NavigationArea>();
        sea.Kind = NavigationAreaKind.Water;
        sea.Shape = NavigationAreaShape.Rectangle;
        sea.Size = new Vector2(2f * HalfExtent, 2f * HalfExtent);

        // A fixed layout: islands of both shapes, apart from each other so channels stay open between them.
        var layout = new Random(11);
        // Reach is a radius that covers the island at any rotation. The rectangle's half diagonal
        // is about 1.2 times size, within the 1.5 used.
        var centres = new List<(Vector2 Centre, float Reach)>();
        int attempts = 0;
        // The attempt limit ends the loop even if the islands cannot all be placed.
        while (centres.Count < IslandCount && attempts++ < 10_000)
        {
            // The largest reach is 15, so a centre within 85 keeps the island inside the sea's
            // edge at 100.
            var centre = new Vector2(Next(layout, -85f, 85f), Next(layout, -85f, 85f));
            float size = Next(layout, 4f, 10f);
            bool apart = true;
            foreach (var (other, reach) in centres)
                apart &= Vector2.Distance(other, centre) > reach + (size * 1.5f) + 6f;
            if (!apart)
                continue;
            centres.Add((centre, size * 1.5f));
            var island = engine.Objects.Create("Island").Add<NavigationArea>();
            island.Kind = NavigationAreaKind.Water;
            island.Carve = true;
            island.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
            // The island is already counted here, so the first is a rectangle, the second a
            // circle, and so on in turn.
            if ((centres.Count & 1) == 0)
            {
                island.Shape = NavigationAreaShape.Circle;
                island.Radius = size;
            }
            else
            {
                island.Shape = NavigationAreaShape.Rectangle;
                island.Size = new Vector2(size * 2f, size * 1.3f);
                island.Transform.Rotation = Rotations.AroundAxis(Next(layout, 0f, 90f), Axes.Up);
            }
        }

        var pilots = new BenchShipPilot[ShipCount];
        for (int i = 0; i < ShipCount; i++)
        {
            var ship = engine.Objects.Create("Ship");
            ship.Transform.Position = new Vector3(Next(layout, -95f, 95f), 0f, Next(layout, -95f, 95f));
            var agent = ship.Add<NavigationAgent>();
            agent.AgentKind = NavigationAgentKind.Ship;
            agent.Speed = Next(layout, 6f, 10f);
            agent.Acceleration = 8f;
            agent.AngularSpeed = 120f;
            agent.ArrivalRadius = 1f;
            agent.Radius = 1f;
            // The pilot looks up its agent once, in OnFirstRun, and sends no requests without one,
            // so the agent must be on the ship by then.
            var pilot = ship.Add<BenchShipPilot>();
            pilot.Timings = timings;
            pilot.HalfExtent = HalfExtent;
            pilots[i] = pilot;
        }
        return pilots;
    }

    /// <summary>
    /// The cast to float can round up to 1, so high itself is a possible result.
    /// </summary>
    private static float Next(Random random, float low, float high) => low + ((high - low) * (float)random.NextDouble());

    /// <summary>
    /// Converts into a new array, leaving the ticks as they were: at 10,000,000 ticks a second, 250
    /// ticks are 25 microseconds. Percentile relies on the ascending order.
    /// </summary>
    private static double[] ToSortedMicroseconds(long[] ticks)
    {
        var values = new double[ticks.Length];
        for (int i = 0; i < ticks.Length; i++)
            values[i] = ticks[i] * 1_000_000.0 / Stopwatch.Frequency;
        Array.Sort(values);
        return values;
    }

    /// <summary>
    /// An empty array gives 0 rather than a division by zero, so the report still prints when no
    /// request was recorded.
    /// </summary>
    private static double Mean(double[] sorted)
    {
        if (sorted.Length == 0)
            return 0;
        double sum = 0;
        foreach (double value in sorted)
            sum += value;
        return sum / sorted.Length;
    }

    private static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0)
            return 0;
        // Takes the nearest rank without interpolation. For 150 values, 0.99 gives ceil(148.5) - 1
        // = 148, the second largest, and 1.0 gives 149, the largest. The clamp covers a fraction
        // of 0, which would give -1.
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
