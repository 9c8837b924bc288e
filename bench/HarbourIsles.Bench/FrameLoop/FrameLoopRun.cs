/*
 * Measures five fixed engine cases against one shared empty engine and turns the figures into a
 * table, PASS or FAIL lines and an exit code. Run drives it: MeasureCase builds, warms up and
 * times a case, Summarise folds the rounds into a CaseResult, and Judge adds verdicts that
 * PrintVerdicts writes last. Baseline samples gathered during the cases later become the empty
 * engine's own row. The teardown part builds its own engines and only prints, so it adds no
 * verdict. The sample and verdict lists are not cleared, so each run needs a new instance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using System.Runtime.InteropServices;
using HarbourIsles.Bench.Scenarios;
using HarbourIsles.Engine;

namespace HarbourIsles.Bench.FrameLoop;

/// <summary>
/// The plain frame-loop run: steps each case's engine directly (no host) for many frames, times the
/// frames, counts the bytes allocated meanwhile, and judges the figures against the engine's targets:
/// a steady frame allocates nothing, and components without a per-frame callback cost nothing.
/// Rounds of the empty engine are interleaved with each case's rounds, so the subtracted baseline
/// sees the same machine state as the case.
/// </summary>
public sealed class FrameLoopRun
{
    /// <summary>
    /// A kind added here is judged and worded as a routine case by the default arms of Judge and
    /// WorkUnit unless it gets arms of its own.
    /// </summary>
    private static readonly (ScenarioKind Kind, int Count)[] Cases =
    [
        (ScenarioKind.FrameCallbacks, 10_000),
        (ScenarioKind.IdleComponents, 100_000),
        (ScenarioKind.WaitingRoutines, 10_000),
        (ScenarioKind.YieldingRoutines, 10_000),
        (ScenarioKind.PendingDelayedCalls, 10_000),
    ];

    private const int MinimumWarmupFrames = 100;
    private const int TeardownScalingSize = 10_000;
    /// <summary>
    /// Sets the larger size, 10,000 × 4 = 40,000, and also the growth threshold in
    /// PrintTeardownScaling, 2.5 × 4 = 10.
    /// </summary>
    private const int TeardownScalingFactor = 4;
    // A quit of 10,000 takes about half a millisecond, and single rounds on a shared machine vary by
    // a factor of two either way; fifteen rounds keep the medians, and so the ratio, from following
    // a few disturbed ones.
    private const int TeardownRounds = 15;
    /// <summary>
    /// A round quits one engine of each listed case, so at least 3 × 4 = 12 quits come before the
    /// first measured one.
    /// </summary>
    private const int TeardownWarmupRounds = 3;

    private static readonly ScenarioKind[] TeardownScalingCases =
    [
        ScenarioKind.IdleComponents,
        ScenarioKind.FrameCallbacks,
        ScenarioKind.WaitingRoutines,
        ScenarioKind.PendingDelayedCalls,
    ];

    private readonly FrameLoopOptions _options;
    private readonly TextWriter _output;
    /// <summary>
    /// Filled by Judge in printing order; one failed entry is enough to make Run return 1.
    /// </summary>
    private readonly List<(bool Passed, string Text)> _verdicts = new();
    /// <summary>
    /// Collects the empty-engine rounds of all cases: 5 cases × 5 rounds = 25 samples with the
    /// default options.
    /// </summary>
    private readonly List<RoundSample> _baselineSamples = new();

    public FrameLoopRun(FrameLoopOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
    }

    /// <summary>Runs every case and prints the figures and verdicts; 0 when every target was met, 1 otherwise.</summary>
    public int Run()
    {
        PrintHeader();
        var baseline = EngineScenario.Build(ScenarioKind.EmptyEngine, 0);
        // The shared baseline is warmed up once, here; MeasureCase relies on that and warms up
        // only its own scenario.
        WarmUp(baseline);

        var results = new List<CaseResult>();
        foreach (var (kind, count) in Cases)
            results.Add(MeasureCase(baseline, kind, count));
        // This row can only be made after the loop, when its samples exist, yet it goes first in
        // the table and the verdicts.
        results.Insert(0, SummariseBaseline(baseline));

        PrintTable(results);
        PrintTeardownScaling();
        // The listed cases give 12 verdicts: one for the empty engine, three for idle components
        // and two for each of the other four.
        foreach (var result in results)
            Judge(result);
        PrintVerdicts();
        return _verdicts.TrueForAll(static v => v.Passed) ? 0 : 1;
    }

    /// <summary>The empty engine's own row, from all the rounds interleaved with the cases.</summary>
    private CaseResult SummariseBaseline(EngineScenario baseline)
    {
        var samples = _baselineSamples.ToArray();
        double median = Median(samples);
        // Passing the same median twice makes the difference over the baseline 0. The census stays
        // at its default, and Judge returns before reading it for this kind.
        return Summarise(baseline, samples, median, median, buildMilliseconds: 0, teardownMilliseconds: 0, workBefore: 0, workAfter: 0, census: default);
    }

    private CaseResult MeasureCase(EngineScenario baseline, ScenarioKind kind, int count)
    {
        long buildStart = Stopwatch.GetTimestamp();
        var scenario = EngineScenario.Build(kind, count);
        double buildMilliseconds = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;

        WarmUp(scenario);
        // Settling after the warm-up, not just after the build, clears the garbage of both before
        // the first round.
        Settle();
        var samples = new RoundSample[_options.Rounds];
        var baselineSamples = new RoundSample[_options.Rounds];
        // Read after the warm-up, because the number of warm-up frames varies with the machine and
        // their work must stay out of the difference.
        long workBefore = scenario.CountWork();
        for (int round = 0; round < samples.Length; round++)
        {
            baselineSamples[round] = MeasureRound(baseline, _options.FramesPerRound);
            samples[round] = MeasureRound(scenario, _options.FramesPerRound);
        }
        // The local array gives this case its own baseline median, while the shared list feeds the
        // overall row in SummariseBaseline.
        _baselineSamples.AddRange(baselineSamples);
        long workAfter = scenario.CountWork();
        // Taken before Quit, since the verdicts need the items that were live during the frames.
        var census = scenario.TakeCensus();

        long teardownStart = Stopwatch.GetTimestamp();
        scenario.Engine.Quit();
        double teardownMilliseconds = Stopwatch.GetElapsedTime(teardownStart).TotalMilliseconds;

        return Summarise(scenario, samples, Median(samples), Median(baselineSamples), buildMilliseconds, teardownMilliseconds, workBefore, workAfter, census);
    }

    /// <summary>
    /// Adds up bytes and collections over all rounds but takes the times as ready medians, so a
    /// single allocating round fails the case even when the median ignores its time.
    /// </summary>
    private CaseResult Summarise(
        EngineScenario scenario,
        RoundSample[] samples,
        double nanosecondsPerFrame,
        double baselineNanosecondsPerFrame,
        double buildMilliseconds,
        double teardownMilliseconds,
        long workBefore,
        long workAfter,
        ScenarioCensus census)
    {
        long bytes = 0;
        long stepThreadBytes = 0;
        int collections = 0;
        foreach (var sample in samples)
        {
            bytes += sample.AllocatedBytes;
            stepThreadBytes += sample.StepThreadBytes;
            collections += sample.Gen0Collections;
        }
        // By default this is 5 × 2,000 = 10,000 frames for a case and 25 × 2,000 = 50,000 for the
        // baseline. A case with 10,000 units of work per frame then expects 100,000,000.
        int frames = samples.Length * _options.FramesPerRound;
        return new CaseResult
        {
            Kind = scenario.Kind,
            Count = scenario.Count,
            MeasuredFrames = frames,
            NanosecondsPerFrame = nanosecondsPerFrame,
            BaselineNanosecondsPerFrame = baselineNanosecondsPerFrame,
            AllocatedBytes = bytes,
            StepThreadBytes = stepThreadBytes,
            Gen0Collections = collections,
            WorkCounted = workAfter - workBefore,
            WorkExpected = scenario.WorkPerFrame * frames,
            Census = census,
            BuildMilliseconds = buildMilliseconds,
            TeardownMilliseconds = teardownMilliseconds,
        };
    }

    /// <summary>
    /// Returns the differences of counters read before and after the loop; frames must be above
    /// zero, because the time is divided by it.
    /// </summary>
    private static RoundSample MeasureRound(EngineScenario scenario, int frames)
    {
        // The readings are nested with the clock innermost, so the cost of reading the allocation
        // counters falls outside the timed span.
        int collectionsBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        long threadBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
            scenario.Step();
        long end = Stopwatch.GetTimestamp();
        long threadBytesAfter = GC.GetAllocatedBytesForCurrentThread();
        long bytesAfter = GC.GetTotalAllocatedBytes(precise: true);
        int collectionsAfter = GC.CollectionCount(0);
        // Turns clock ticks into nanoseconds: at a frequency of 10,000,000 ticks a second, one
        // tick is 100 ns.
        double nanoseconds = (end - start) * (1e9 / Stopwatch.Frequency);
        return new RoundSample(nanoseconds / frames, bytesAfter - bytesBefore, threadBytesAfter - threadBytesBefore, collectionsAfter - collectionsBefore);
    }

    /// <summary>
    /// Both limits must be reached: a zero warm-up time still gives 100 steps, and a fast scenario
    /// goes on until the time is up.
    /// </summary>
    private void WarmUp(EngineScenario scenario)
    {
        long start = Stopwatch.GetTimestamp();
        for (int frames = 1; ; frames++)
        {
            scenario.Step();
            if (frames >= MinimumWarmupFrames && Stopwatch.GetElapsedTime(start) >= _options.Warmup)
                break;
        }
    }

    /// <summary>
    /// Clears garbage left by building, so no collection of it lands inside a measured round; the second
    /// wait lets the callbacks the runtime runs after a full collection (pool trimming) finish first.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The first wait lets finalizers run; this second collection can then free the objects
        // they had kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Sorts a copy of the times, so the samples keep their round order. With 25 rounds it picks
    /// index 12; with 4 it averages indexes 1 and 2. An empty array would lead to index -1 and
    /// throw, so at least one round is required.
    /// </summary>
    private static double Median(RoundSample[] samples)
    {
        var values = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            values[i] = samples[i].NanosecondsPerFrame;
        Array.Sort(values);
        int middle = values.Length / 2;
        return values.Length % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    /// <summary>
    /// Records a failed check instead of throwing, so the remaining cases are still judged and
    /// printed.
    /// </summary>
    private void Judge(CaseResult result)
    {
        string name = CaseName(result);
        string byStepThread = result.AllocatedBytes == 0 ? "" : Invariant($", {result.StepThreadBytes:N0} B of it by the stepping thread");
        _verdicts.Add((result.AllocatedBytes == 0, Invariant(
            $"{name}: steady state allocates 0 bytes per frame (measured {result.AllocatedBytes:N0} B over {result.MeasuredFrames:N0} frames = {result.BytesPerFrame:0.###} B/frame{byStepThread}, {result.Gen0Collections} gen0 collections)")));

        if (result.Kind == ScenarioKind.IdleComponents)
        {
            // Backs up the timing verdict below: if components were missing, or some were called
            // every frame, a small difference would prove nothing about idle ones.
            _verdicts.Add((result.Census.LiveComponents == result.Count && result.Census.FrameCallbacks == 0, Invariant(
                $"{name}: {result.Census.LiveComponents:N0} components live on active objects, {result.Census.FrameCallbacks:N0} of them called every frame")));
            // With the defaults, 1,000 ns over 100,000 components allows 0.01 ns each. A frame
            // faster than the baseline gives a negative difference and passes.
            _verdicts.Add((result.NanosecondsOverBaseline <= _options.IdleToleranceNanoseconds, Invariant(
                $"{name}: components without a per-frame callback cost nothing per frame (frame {result.NanosecondsPerFrame:N1} ns vs empty engine {result.BaselineNanosecondsPerFrame:N1} ns: {result.NanosecondsOverBaseline:+#,0.0;-#,0.0} ns, allowed +{_options.IdleToleranceNanoseconds:N0} ns)")));
        }

        if (result.Kind is ScenarioKind.EmptyEngine or ScenarioKind.IdleComponents)
            return;
        // Recovers the work per frame for the message only, as in 100,000,000 / 10,000 = 10,000;
        // the verdict compares the totals.
        long perFrame = result.MeasuredFrames == 0 ? 0 : result.WorkExpected / result.MeasuredFrames;
        var census = result.Census;
        // Matching totals are not enough: a case that expects no work would pass with nothing in
        // it, so the census must also show the full count. The default arm covers both waiting and
        // yielding routines.
        var (present, presentText) = result.Kind switch
        {
            ScenarioKind.FrameCallbacks => (census.FrameCallbacks == result.Count, Invariant($"{census.FrameCallbacks:N0} components registered for the frame")),
            ScenarioKind.PendingDelayedCalls => (census.PendingDelayedCalls == result.Count, Invariant($"{census.PendingDelayedCalls:N0} delayed calls still pending")),
            _ => (census.ActiveRoutines == result.Count, Invariant($"{census.ActiveRoutines:N0} routines still running")),
        };
        _verdicts.Add((result.WorkCounted == result.WorkExpected && present, Invariant(
            $"{name}: work counted {result.WorkCounted:N0} {WorkUnit(result.Kind)} = expected {perFrame:N0} × {result.MeasuredFrames:N0} frames, {presentText}")));
    }

    private void PrintHeader()
    {
        _output.WriteLine("Harbour Isles engine frame loop");
        _output.WriteLine(Invariant($"date (UTC):  {DateTime.UtcNow:yyyy-MM-dd HH:mm}"));
        _output.WriteLine(Invariant($"runtime:     {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.OSDescription}, {RuntimeInformation.ProcessArchitecture}, {Environment.ProcessorCount} logical cores, {(GCSettings.IsServerGC ? "server" : "workstation")} GC"));
        _output.WriteLine(Invariant($"frames:      {_options.Rounds} rounds × {_options.FramesPerRound:N0} frames per case, step 1/60 s, median round reported, warm-up {_options.Warmup.TotalSeconds:0.##} s"));
        var debuggable = typeof(GameEngine).Assembly.GetCustomAttribute<DebuggableAttribute>();
        // An unoptimised engine only earns a warning; the run goes on and its verdicts still
        // decide the exit code.
        if (debuggable is { IsJITOptimizerDisabled: true })
            _output.WriteLine("WARNING:     the engine was built without optimisation; run with -c Release for figures that mean something");
        _output.WriteLine();
    }

    private void PrintTable(List<CaseResult> results)
    {
        // The column widths must match those of the two row formats below, or the headings drift
        // away from their figures.
        _output.WriteLine(Invariant($"{"case",-28}{"count",9}{"ns/frame",13}{"empty ns/frame",16}{"over empty",13}{"ns/item/frame",15}{"B/frame",9}{"build ms",10}{"teardown ms",13}"));
        foreach (var r in results)
        {
            if (r.Kind == ScenarioKind.EmptyEngine)
            {
                _output.WriteLine(Invariant($"{CaseLabel(r.Kind),-28}{"-",9}{r.NanosecondsPerFrame,13:N1}{"-",16}{"-",13}{"-",15}{r.BytesPerFrame,9:0.###}{"-",10}{"-",13}"));
                continue;
            }
            _output.WriteLine(Invariant(
                $"{CaseLabel(r.Kind),-28}{r.Count,9:N0}{r.NanosecondsPerFrame,13:N1}{r.BaselineNanosecondsPerFrame,16:N1}{r.NanosecondsOverBaseline,13:N1}{r.NanosecondsPerItem,15:N3}{r.BytesPerFrame,9:0.###}{r.BuildMilliseconds,10:N1}{r.TeardownMilliseconds,13:N1}"));
        }
        _output.WriteLine();
        _output.WriteLine("ns/frame: median time of one engine.Step; empty ns/frame: the empty engine measured in rounds interleaved with the case;");
        _output.WriteLine("over empty: the difference; ns/item/frame: that difference per component or routine; B/frame: bytes allocated");
        _output.WriteLine("(GC.GetTotalAllocatedBytes, precise) over all measured frames divided by their number; build / teardown: making the case / quitting its engine.");
        _output.WriteLine();
    }

    /// <summary>
    /// Quits engines of one case at two sizes, four times apart: about four times the time is linear,
    /// about sixteen times means unloading a level grows with the square of what it holds. The sizes
    /// alternate over a few rounds, so both see the same machine state; the medians are compared.
    /// </summary>
    public void PrintTeardownScaling()
    {
        int large = TeardownScalingSize * TeardownScalingFactor;
        _output.WriteLine(Invariant($"Teardown scaling (information, no target): time to quit an engine holding the case, at {TeardownScalingSize:N0} and {large:N0}, median of {TeardownRounds} alternating rounds"));
        WarmUpTeardown();
        foreach (var kind in TeardownScalingCases)
        {
            var small = new double[TeardownRounds];
            var big = new double[TeardownRounds];
            for (int round = 0; round < TeardownRounds; round++)
            {
                small[round] = MeasureTeardown(kind, TeardownScalingSize);
                big[round] = MeasureTeardown(kind, large);
            }
            double smallMilliseconds = RoundFigures.Median(small);
            double largeMilliseconds = RoundFigures.Median(big);
            // For example, 0.5 ms and 2.2 ms give 4.4, reported as about linear; 0.5 ms and 8 ms
            // give 16, which is past the threshold of 10, midway between 4 and 16.
            double ratio = largeMilliseconds / smallMilliseconds;
            // Between the two lies the drift of a linear teardown that outgrows the caches.
            string growth = ratio >= 2.5 * TeardownScalingFactor ? "grows with the square of the count" : "about linear";
            _output.WriteLine(Invariant(
                $"  {CaseLabel(kind),-26}{smallMilliseconds,9:N1} ms {largeMilliseconds,10:N1} ms   ratio {ratio,5:0.0} ({growth}); rounds {RoundFigures.Min(small):N1}–{RoundFigures.Max(small):N1} / {RoundFigures.Min(big):N1}–{RoundFigures.Max(big):N1} ms"));
        }
        _output.WriteLine();
    }

    /// <summary>
    /// Quits small engines of every case, unmeasured, until the runtime has had time to optimise the
    /// teardown code; otherwise the first case's first rounds run it unoptimised, several times slower.
    /// </summary>
    private void WarmUpTeardown()
    {
        // The clock also covers building and settling, so the minimum number of rounds is what
        // guarantees enough quits on a slow machine.
        long start = Stopwatch.GetTimestamp();
        for (int rounds = 1; ; rounds++)
        {
            foreach (var kind in TeardownScalingCases)
                MeasureTeardown(kind, TeardownScalingSize);
            if (rounds >= TeardownWarmupRounds && Stopwatch.GetElapsedTime(start) >= _options.Warmup)
                break;
        }
    }

    /// <summary>
    /// Times only the quit. Each call builds a new engine, and Settle runs in between so that
    /// garbage from building is not collected inside the timed span.
    /// </summary>
    private static double MeasureTeardown(ScenarioKind kind, int count)
    {
        var scenario = EngineScenario.Build(kind, count);
        Settle();
        long start = Stopwatch.GetTimestamp();
        scenario.Engine.Quit();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void PrintVerdicts()
    {
        _output.WriteLine("Verdicts:");
        foreach (var (passed, text) in _verdicts)
            _output.WriteLine((passed ? "PASS  " : "FAIL  ") + text);
        // Counted from the same list that Run takes its exit code from, so the closing line and
        // the code agree.
        int failed = 0;
        foreach (var verdict in _verdicts)
        {
            if (!verdict.Passed)
                failed++;
        }
        _output.WriteLine();
        _output.WriteLine(failed == 0
            ? "All targets met."
            : Invariant($"{failed} of {_verdicts.Count} targets missed."));
    }

    private static string CaseName(CaseResult result) =>
        result.Kind == ScenarioKind.EmptyEngine ? CaseLabel(result.Kind) : Invariant($"{CaseLabel(result.Kind)} ×{result.Count:N0}");

    /// <summary>
    /// A kind without an arm shows its enum name. A label longer than 26 characters would push the
    /// teardown lines out of line, and one longer than 28 the table.
    /// </summary>
    private static string CaseLabel(ScenarioKind kind) => kind switch
    {
        ScenarioKind.EmptyEngine => "empty engine (baseline)",
        ScenarioKind.FrameCallbacks => "every-frame components",
        ScenarioKind.IdleComponents => "idle components",
        ScenarioKind.WaitingRoutines => "routines on a long wait",
        ScenarioKind.YieldingRoutines => "routines yielding null",
        ScenarioKind.PendingDelayedCalls => "pending delayed calls",
        _ => kind.ToString(),
    };

    private static string WorkUnit(ScenarioKind kind) => kind switch
    {
        ScenarioKind.FrameCallbacks => "callbacks",
        ScenarioKind.PendingDelayedCalls => "delayed calls fired",
        _ => "routine steps",
    };

    /// <summary>
    /// Taking a FormattableString keeps the parts unformatted until here, so separators in numbers
    /// and dates do not follow the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
