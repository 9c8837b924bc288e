using System.Diagnostics;
using System.Globalization;

namespace HarbourIsles.Bench.Stacks;

/// <summary>
/// Frame cost of the siphon at three sizes: 50, 200 and 800 stacks, half of them spawners kept full,
/// half consuming sinks. Every sink takes one item from each spawner it touches every 0.1 s, so
/// thousands of items are in flight at any moment and each lands back in its kind's pool. The sizes
/// run in interleaved rounds, so a busy moment of the machine falls on all of them alike. Prints the
/// time and the bytes allocated per steady-state frame (target 0 at every size: items come from the
/// pools, flights from the tween pool), the growth of the frame time from 50 to 800 stacks (16 times
/// the stacks; target at most ×18) and the scene's root list against the live roots.
/// </summary>
public static class StackBenchmark
{
    // Tiles of 50 stacks per side of the field: 50, 200 and 800 stacks.
    private static readonly int[] Sides = { 1, 2, 4 };
    private const float FrameDelta = 1f / 60f;
    private const int WarmUpFrames = 900;
    private const int MeasuredFrames = 600;
    private const int Rounds = 9;
    private const double GrowthTarget = 18.0;

    /// <summary>Builds the fields, runs them to a steady state, measures; 0 when every target is met, else 1.</summary>
    public static int Run(TextWriter? output = null)
    {
        output ??= Console.Out;
        var fields = new StackField[Sides.Length];
        var nsPerFrame = new double[Sides.Length, Rounds];
        var bytes = new long[Sides.Length];
        var taken = new long[Sides.Length];
        var inFlight = new long[Sides.Length];
        var mostRootSlots = new int[Sides.Length];
        for (int s = 0; s < Sides.Length; s++)
        {
            fields[s] = new StackField(Sides[s]);
            for (int i = 0; i < WarmUpFrames; i++)
                fields[s].Engine.Step(FrameDelta);
        }

        Write(output, $"stacks: {Sides.Length} sizes, {WarmUpFrames} warm-up frames each, then {Rounds} interleaved rounds of {MeasuredFrames} frames per size");
        for (int round = 0; round < Rounds; round++)
        {
            for (int s = 0; s < Sides.Length; s++)
            {
                var engine = fields[s].Engine;
                var scene = engine.ActiveScene;
                long takenBefore = fields[s].ItemsTaken;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < MeasuredFrames; i++)
                {
                    engine.Step(FrameDelta);
                    mostRootSlots[s] = Math.Max(mostRootSlots[s], scene.RootSlotCount);
                }
                nsPerFrame[s, round] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / MeasuredFrames;
                bytes[s] += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                taken[s] += fields[s].ItemsTaken - takenBefore;
                inFlight[s] += engine.Tweens.ActiveCount;
            }
        }

        Write(output, $"| stacks | items in flight | contacts | items taken / s | us/frame median (min–max) | ns per item taken | B/frame | root slots most / live roots |");
        Write(output, $"| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        bool allocationMet = true;
        bool rootsMet = true;
        var medians = new double[Sides.Length];
        for (int s = 0; s < Sides.Length; s++)
        {
            var field = fields[s];
            var sorted = RoundsOf(nsPerFrame, s);
            medians[s] = Median(sorted);
            double seconds = Rounds * MeasuredFrames * FrameDelta;
            double takenPerSecond = taken[s] / seconds;
            double nsPerItem = medians[s] / (taken[s] / (double)(Rounds * MeasuredFrames));
            double bytesPerFrame = bytes[s] / (double)(Rounds * MeasuredFrames);
            int liveRoots = field.Engine.ActiveScene.RootObjects.Count;
            allocationMet &= bytes[s] == 0;
            rootsMet &= mostRootSlots[s] < 4 * liveRoots;
            Write(output, $"| {field.StackCount:N0} | {inFlight[s] / Rounds:N0} | {field.Engine.Physics.ContactCount:N0} | {takenPerSecond:N0} | {medians[s] / 1000:N1} ({sorted[0] / 1000:N1}–{sorted[^1] / 1000:N1}) | {nsPerItem:N0} | {bytesPerFrame:N1} | {mostRootSlots[s]:N0} / {liveRoots:N0} |");
        }

        // Each round's ratio pairs the two sizes measured moments apart, so its spread is the machine's noise.
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
            ratios[round] = nsPerFrame[Sides.Length - 1, round] / nsPerFrame[0, round];
        Array.Sort(ratios);
        double growth = medians[^1] / medians[0];
        bool growthMet = growth <= GrowthTarget;
        int first = fields[0].StackCount;
        int last = fields[^1].StackCount;
        Write(output, $"stacks: growth {first} → {last} stacks (×{last / first}): ×{growth:F1} of the medians, ×{ratios[0]:F1}–×{ratios[^1]:F1} round by round");
        Write(output, $"stacks: {(allocationMet ? "PASS" : "FAIL")} steady state allocates 0 bytes per frame at every size");
        Write(output, $"stacks: {(growthMet ? "PASS" : "FAIL")} frame time grows at most ×{GrowthTarget:F0} from {first} to {last} stacks");
        Write(output, $"stacks: {(rootsMet ? "PASS" : "FAIL")} the root list stays under four times the live roots");
        for (int s = 0; s < fields.Length; s++)
            fields[s].Engine.Quit();
        return allocationMet && growthMet && rootsMet ? 0 : 1;
    }

    private static double[] RoundsOf(double[,] values, int row)
    {
        var sorted = new double[values.GetLength(1)];
        for (int i = 0; i < sorted.Length; i++)
            sorted[i] = values[row, i];
        Array.Sort(sorted);
        return sorted;
    }

    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    private static void Write(TextWriter output, FormattableString line) => output.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
