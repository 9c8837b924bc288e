using System.Diagnostics;
using HarbourIsles.Engine.Physics;
using static System.FormattableString;
using static HarbourIsles.Bench.RoundFigures;

namespace HarbourIsles.Bench.Physics;

/// <summary>
/// The cost of the trigger-contact pass. First a level-sized world: 1,000 wandering volumes among
/// 10,000 static ones on a 1,000 × 1,000 area, timed per physics step (target: well under 1 ms).
/// Then 2,000 wandering volumes on the same paths searched three ways: the spatial hash, the
/// all-pairs reference and a plain sort-and-sweep written here. All three must lead to the same
/// begins and ends in the same order; the hash's search must be at least 25 times faster than all
/// pairs and no slower than the sort-and-sweep. Last, the level world at 1, 4 and 16 times its
/// size at the same density: sixteen times the volumes may take at most 20 times the search.
/// </summary>
public static class ContactBenchmark
{
    private const double StepTargetMilliseconds = 1.0;
    private const double SpeedRatioTarget = 25.0;
    private const double SweepRatioTarget = 1.0;
    private const double GrowthTarget = 20.0;
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 5_000;
    private const int ComparedSteps = 300;
    private const int ComparedRounds = 6;
    private const int GrowthWarmupSteps = 20;
    private const int GrowthRounds = 5;
    private const int GrowthStepsPerRound = 20;

    /// <summary>Runs every part and prints figures and verdicts; 0 when every target was met, 1 otherwise.</summary>
    public static int Run()
    {
        Console.WriteLine("Trigger contacts");
        bool stepFast = MeasureLevelWorld();
        bool sameAndFaster = CompareSearches();
        bool linear = MeasureGrowth();
        return stepFast && sameAndFaster && linear ? 0 : 1;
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
        Print(Invariant($"    allocated {bytes:N0} B ({bytes / (double)MeasuredSteps:0.##} B/step), {collections} gen0 collections"));
        bool passed = mean < StepTargetMilliseconds;
        Verdict(passed, Invariant($"mean step {mean:0.000} ms is under {StepTargetMilliseconds:0.0} ms"));
        return passed;
    }

    /// <summary>
    /// The same 2,000 wanderers three times: the engine's search, the all-pairs reference and a plain
    /// sort-and-sweep, in alternating blocks of steps so all three see the same machine state. All
    /// three hand their pairs to the same kind of contact book, so equal pairs mean equal events.
    /// </summary>
    private static bool CompareSearches()
    {
        string[] names = ["spatial hash", "all pairs", "sort and sweep"];
        var crowds = new WanderingCrowd[3];
        var events = new List<long>[3];
        var baselines = new SortAndSweep?[3];
        for (int c = 0; c < 3; c++)
        {
            events[c] = new List<long>(1 << 16);
            crowds[c] = new WanderingCrowd(seed: 23, movingCount: 2_000, staticCount: 0, area: 300f,
                c == 1 ? BroadphaseKind.AllPairs : BroadphaseKind.SpatialHash, events[c]);
        }
        baselines[2] = new SortAndSweep(crowds[2].Volumes);
        Settle();

        var search = NewTable(3, ComparedRounds);
        var pass = NewTable(3, ComparedRounds);
        int stepsPerRound = ComparedSteps / ComparedRounds;
        for (int round = 0; round < ComparedRounds; round++)
        {
            for (int c = 0; c < 3; c++)
            {
                for (int i = 0; i < stepsPerRound; i++)
                {
                    crowds[c].Move();
                    search[c][round] += crowds[c].SearchPass(baselines[c], out double passMilliseconds);
                    pass[c][round] += passMilliseconds;
                    events[c].Add(-(round * stepsPerRound + i) - 1);
                }
                search[c][round] /= stepsPerRound;
                pass[c][round] /= stepsPerRound;
            }
        }

        Print(Invariant($"  2,000 moving volumes, {ComparedSteps} steps per search in {ComparedRounds} alternating rounds, {CountEvents(events[0]):N0} begin/end deliveries"));
        for (int c = 0; c < 3; c++)
            Print(Invariant($"    {names[c],-15} search {Median(search[c]):0.000} ms/step ({Min(search[c]):0.000}–{Max(search[c]):0.000} over rounds), whole pass {Median(pass[c]):0.000} ms/step"));
        Print(Invariant($"    per round: all pairs / spatial hash {RatioRange(search[1], search[0])}, spatial hash / sort and sweep {RatioRange(search[0], search[2])}"));

        bool same = true;
        for (int c = 1; c < 3; c++)
        {
            int firstDifference = FirstDifference(events[0], events[c]);
            same &= firstDifference < 0;
            Verdict(firstDifference < 0, firstDifference < 0
                ? Invariant($"spatial hash and {names[c]} deliver the same begins and ends in the same order")
                : Invariant($"spatial hash and {names[c]} differ from entry {firstDifference} on ({events[0].Count} vs {events[c].Count} entries)"));
        }
        double speedUp = Median(search[1]) / Median(search[0]);
        double againstSweep = Median(search[0]) / Median(search[2]);
        bool fast = speedUp >= SpeedRatioTarget;
        Verdict(fast, Invariant($"spatial hash searches {speedUp:0.0}x faster than all pairs (target {SpeedRatioTarget:0}x)"));
        bool fair = againstSweep <= SweepRatioTarget;
        Verdict(fair, Invariant($"spatial hash takes {againstSweep:0.00}x the time of a plain sort and sweep (target at most {SweepRatioTarget:0.0}x)"));
        return same && fast && fair;
    }

    /// <summary>
    /// The level world at one, four and sixteen times its size, at the same density (the area grows
    /// with the count), in alternating rounds: a search that stays linear takes about sixteen times
    /// as long for the largest.
    /// </summary>
    private static bool MeasureGrowth()
    {
        int[] scales = [1, 4, 16];
        var crowds = new WanderingCrowd[scales.Length];
        for (int s = 0; s < scales.Length; s++)
        {
            int scale = scales[s];
            crowds[s] = new WanderingCrowd(seed: 11, movingCount: 1_000 * scale, staticCount: 10_000 * scale,
                area: 1_000f * MathF.Sqrt(scale), BroadphaseKind.SpatialHash, events: null);
            for (int i = 0; i < GrowthWarmupSteps; i++)
            {
                crowds[s].Move();
                crowds[s].SearchPass(null, out _);
            }
        }
        Settle();

        var search = NewTable(scales.Length, GrowthRounds);
        var pass = NewTable(scales.Length, GrowthRounds);
        for (int round = 0; round < GrowthRounds; round++)
        {
            for (int s = 0; s < scales.Length; s++)
            {
                for (int i = 0; i < GrowthStepsPerRound; i++)
                {
                    crowds[s].Move();
                    search[s][round] += crowds[s].SearchPass(null, out double passMilliseconds);
                    pass[s][round] += passMilliseconds;
                }
                search[s][round] /= GrowthStepsPerRound;
                pass[s][round] /= GrowthStepsPerRound;
            }
        }

        Print(Invariant($"  growth at constant density, {GrowthRounds} alternating rounds of {GrowthStepsPerRound} steps per size"));
        for (int s = 0; s < scales.Length; s++)
        {
            Print(Invariant(
                $"    {11_000 * scales[s],7:N0} volumes ({1_000 * scales[s]:N0} moving): search {Median(search[s]):0.000} ms/step ({Min(search[s]):0.000}–{Max(search[s]):0.000}), whole pass {Median(pass[s]):0.000} ms/step, {crowds[s].Engine.Physics.ContactCount:N0} contacts"));
        }
        int last = scales.Length - 1;
        double searchGrowth = Median(search[last]) / Median(search[0]);
        double passGrowth = Median(pass[last]) / Median(pass[0]);
        Print(Invariant($"    11,000 -> 176,000 volumes (16x): search {searchGrowth:0.0}x the time (per round {RatioRange(search[last], search[0])}), whole pass {passGrowth:0.0}x"));
        bool linear = searchGrowth <= GrowthTarget;
        Verdict(linear, Invariant($"sixteen times the volumes take {searchGrowth:0.0}x the search time (target at most {GrowthTarget:0}x)"));
        return linear;
    }

    private static double[][] NewTable(int rows, int columns)
    {
        var table = new double[rows][];
        for (int i = 0; i < rows; i++)
            table[i] = new double[columns];
        return table;
    }

    private static string RatioRange(double[] numerator, double[] denominator)
    {
        double min = double.MaxValue, max = double.MinValue;
        for (int i = 0; i < numerator.Length; i++)
        {
            double ratio = numerator[i] / denominator[i];
            min = Math.Min(min, ratio);
            max = Math.Max(max, ratio);
        }
        return Invariant($"{min:0.00}–{max:0.00}x");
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
