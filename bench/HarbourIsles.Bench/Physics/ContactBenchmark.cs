using System.Diagnostics;
using HarbourIsles.Engine.Physics;
using static System.FormattableString;

namespace HarbourIsles.Bench.Physics;

/// <summary>
/// The cost of the trigger-contact pass. First a level-sized world: 1,000 wandering volumes among
/// 10,000 static ones on a 1,000 × 1,000 area, timed per physics step (target: well under 1 ms).
/// Then 2,000 wandering volumes run once with the spatial hash and once with the all-pairs
/// reference on the same paths: both must report the same begins and ends in the same order, and
/// the hash must be at least 20 times faster.
/// </summary>
public static class ContactBenchmark
{
    private const double StepTargetMilliseconds = 1.0;
    private const double SpeedRatioTarget = 20.0;
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 5_000;
    private const int ComparedSteps = 300;

    /// <summary>Runs both parts and prints figures and verdicts; 0 when every target was met, 1 otherwise.</summary>
    public static int Run()
    {
        Console.WriteLine("Trigger contacts");
        bool stepFast = MeasureLevelWorld();
        bool sameAndFaster = CompareWithAllPairs();
        return stepFast && sameAndFaster ? 0 : 1;
    }

    private static bool MeasureLevelWorld()
    {
        var crowd = new WanderingCrowd(seed: 11, movingCount: 1_000, staticCount: 10_000, area: 1_000f, BroadphaseKind.SpatialHash, events: null);
        for (int i = 0; i < WarmupSteps; i++)
        {
            crowd.Move();
            crowd.Step();
        }
        Settle();

        var milliseconds = new double[MeasuredSteps];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        long contactSteps = 0;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            crowd.Move();
            long start = Stopwatch.GetTimestamp();
            crowd.Step();
            milliseconds[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            contactSteps += crowd.Engine.Physics.ContactCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int collections = GC.CollectionCount(0) - collectionsBefore;

        double mean = Mean(milliseconds);
        Array.Sort(milliseconds);
        double median = milliseconds[milliseconds.Length / 2];
        double p99 = milliseconds[(int)(milliseconds.Length * 0.99)];
        Print(Invariant($"  1,000 moving among 10,000 static volumes, {MeasuredSteps:N0} steps, {contactSteps / (double)MeasuredSteps:0.0} contacts held on average"));
        Print(Invariant($"    per step: mean {mean:0.000} ms, median {median:0.000} ms, 99th percentile {p99:0.000} ms"));
        Print(Invariant($"    allocated {bytes:N0} B ({bytes / (double)MeasuredSteps:0.##} B/step; includes cells met for the first time), {collections} gen0 collections"));
        bool passed = mean < StepTargetMilliseconds;
        Verdict(passed, Invariant($"mean step {mean:0.000} ms is under {StepTargetMilliseconds:0.0} ms"));
        return passed;
    }

    private static bool CompareWithAllPairs()
    {
        var hashedEvents = new List<long>(1 << 16);
        var referenceEvents = new List<long>(1 << 16);
        double hashed = RunCrowd(BroadphaseKind.SpatialHash, hashedEvents);
        double reference = RunCrowd(BroadphaseKind.AllPairs, referenceEvents);

        int firstDifference = FirstDifference(hashedEvents, referenceEvents);
        bool same = firstDifference < 0;
        double ratio = reference / hashed;
        Print(Invariant($"  2,000 moving volumes, {ComparedSteps} steps, {CountEvents(hashedEvents):N0} begin/end deliveries"));
        Print(Invariant($"    spatial hash {hashed:0.000} ms/step, all pairs {reference:0.000} ms/step, ratio {ratio:0.0}x"));
        Verdict(same, same
            ? "spatial hash and all pairs deliver the same begins and ends in the same order"
            : Invariant($"spatial hash and all pairs differ from entry {firstDifference} on ({hashedEvents.Count} vs {referenceEvents.Count} entries)"));
        bool fast = ratio >= SpeedRatioTarget;
        Verdict(fast, Invariant($"spatial hash is {ratio:0.0}x faster than all pairs (target {SpeedRatioTarget:0}x)"));
        return same && fast;
    }

    /// <summary>Milliseconds per step over the compared steps; each step's events are followed by a marker.</summary>
    private static double RunCrowd(BroadphaseKind broadphase, List<long> events)
    {
        var crowd = new WanderingCrowd(seed: 23, movingCount: 2_000, staticCount: 0, area: 300f, broadphase, events);
        Settle();
        double total = 0;
        for (int step = 0; step < ComparedSteps; step++)
        {
            crowd.Move();
            long start = Stopwatch.GetTimestamp();
            crowd.Step();
            total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            events.Add(-step - 1);
        }
        return total / ComparedSteps;
    }

    private static int FirstDifference(List<long> a, List<long> b)
    {
        int shared = Math.Min(a.Count, b.Count);
        for (int i = 0; i < shared; i++)
        {
            if (a[i] != b[i])
                return i;
        }
        return a.Count == b.Count ? -1 : shared;
    }

    private static int CountEvents(List<long> events)
    {
        int count = 0;
        foreach (long entry in events)
        {
            if (entry >= 0)
                count++;
        }
        return count;
    }

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (double value in values)
            sum += value;
        return sum / values.Length;
    }

    /// <summary>Clears the garbage of building, so no collection of it lands inside a measured step.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void Verdict(bool passed, string text) => Print((passed ? "  PASS  " : "  FAIL  ") + text);

    private static void Print(string text) => Console.WriteLine(text);
}
