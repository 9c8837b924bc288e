/*
 * Times three loads on one engine and prints the figures with their verdicts. A hand-written loop
 * moves the 10,000 transforms first; they are then put back and given endless tweens, which are
 * timed alone and afterwards beside short tweens that finish on a known frame. The order matters:
 * the loop must be done before tweens write the same transforms, and the last measure counts on
 * the endless tweens still running. The ratio to the plain loop is only reported, while allocation
 * and completion decide the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Bench.Tweens;

/// <summary>
/// Frame cost of the tween system: 10,000 running position tweens against a plain loop doing the same
/// arithmetic on the same transforms, the bytes a steady-state frame allocates, and a frame in which
/// 1,000 tweens complete against one in which none do. Prints one line per measure with its verdict.
/// </summary>
public static class TweenBenchmark
{
    private const int TweenCount = 10_000;
    private const int CompletingCount = 1_000;
    private const float FrameDelta = 1f / 60f;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;
    private const int Rounds = 5;
    private const int CompletionRounds = 300;
    private const double CompletionGoal = 1.5;

    /// <summary>
    /// Only ever rises; MeasureCompletionFrames compares two readings of it. Being static, it can
    /// be reached from a callback that captures nothing.
    /// </summary>
    private static int _completions;

    /// <summary>Runs every measure and returns 0 when the allocation target and the completion goal are met, else 1.</summary>
    public static int Run(TextWriter? output = null)
    {
        output ??= Console.Out;
        var engine = new GameEngine(new GameEngineOptions { RandomSeed = 1 });
        var targets = CreateTargets(engine, TweenCount, "tweened");
        var from = new Vector3[TweenCount];
        var to = new Vector3[TweenCount];
        var durations = new float[TweenCount];
        for (int i = 0; i < TweenCount; i++)
        {
            from[i] = targets[i].LocalPosition;
            to[i] = from[i] + new Vector3(0f, 1f, 0.5f);
            // Seven durations, from 1 s at i = 0 to 2.5 s at i = 6, so the tweens do not all turn
            // round on the same frame.
            durations[i] = 1f + (i % 7 * 0.25f);
        }

        double plainNs = MeasurePlainLoop(targets, from, to, durations);
        for (int i = 0; i < TweenCount; i++)
        {
            // The plain loop left each transform somewhere along its path; putting it back gives
            // the tween the same stretch to cover.
            targets[i].LocalPosition = from[i];
            engine.Tweens.MoveLocalTo(targets[i], to[i], durations[i])
                .Eased(EaseType.InOutSine)
                .Looped(TweenHandle.EndlessLoops, TweenLoopStyle.PingPong);
        }
        var (tweenNs, bytesPerFrame) = MeasureTweenFrames(engine);
        var (quietNs, completingNs, bytesPerRound, allCompleted) = MeasureCompletionFrames(engine);

        double overPlain = tweenNs / plainNs;
        double completionRatio = completingNs / quietNs;
        // Both figures are byte totals divided by a count, so a single allocation in any measured
        // frame or round makes them non-zero and misses the target.
        bool allocationMet = bytesPerFrame == 0 && bytesPerRound == 0;
        bool completionMet = completionRatio <= CompletionGoal && allCompleted;

        Write(output, $"tweens: {TweenCount:N0} position tweens {tweenNs / 1000:F1} us/frame, plain loop {plainNs / 1000:F1} us/frame, ratio {overPlain:F2}x");
        Write(output, $"tweens: steady state {bytesPerFrame:F1} bytes/frame, {bytesPerRound:F1} bytes per round of {CompletingCount:N0} started and completed (target 0): {Verdict(allocationMet)}");
        Write(output, $"tweens: frame with {CompletingCount:N0} completions {completingNs / 1000:F1} us, without {quietNs / 1000:F1} us, ratio {completionRatio:F2}x (goal <= {CompletionGoal:F1}x{(allCompleted ? "" : ", completions missing")}): {Verdict(completionMet)}");
        return allocationMet && completionMet ? 0 : 1;
    }

    private static Transform[] CreateTargets(GameEngine engine, int count, string name)
    {
        var targets = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            targets[i] = engine.Objects.Create(name).Transform;
            // Lays the targets out in rows of 100; the integer division makes i = 250 land at x =
            // 50, z = 2.
            targets[i].LocalPosition = new Vector3(i % 100, 0f, i / 100);
        }
        return targets;
    }

    /// <summary>The same ping-pong, eased interpolation written as one loop over arrays: the floor for the tween system.</summary>
    private static double MeasurePlainLoop(Transform[] targets, Vector3[] from, Vector3[] to, float[] durations)
    {
        double time = 0;
        void Frame()
        {
            time += FrameDelta;
            for (int i = 0; i < targets.Length; i++)
            {
                // Whole cycles tell the direction and the fraction tells the place. At time 1.5
                // with duration 1.25, cycles is 1.2: play is 1, which is odd, so the target is on
                // its way back and within turns from 0.2 into 0.8 before easing.
                double cycles = time / durations[i];
                double play = Math.Floor(cycles);
                float within = (float)(cycles - play);
                if (((long)play & 1L) == 1L)
                    within = 1f - within;
                float share = Easing.Evaluate(EaseType.InOutSine, within);
                targets[i].LocalPosition = from[i] + ((to[i] - from[i]) * share);
            }
        }

        for (int i = 0; i < WarmUpFrames; i++)
            Frame();
        double best = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++)
                Frame();
            // Keeps the fastest round's mean, since interruptions from the machine can only add
            // time.
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / MeasuredFrames);
        }
        return best;
    }

    private static (double NsPerFrame, double BytesPerFrame) MeasureTweenFrames(GameEngine engine)
    {
        // 300 frames are about 5 s, two plays of the longest tween, so turns at both ends have
        // happened before anything is counted.
        for (int i = 0; i < WarmUpFrames; i++)
            engine.Step(FrameDelta);
        double best = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++)
                engine.Step(FrameDelta);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / MeasuredFrames);
            // Bytes add up over all rounds although time keeps only the best, so an allocation in
            // one round cannot be hidden by a cleaner one.
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        return (best, bytes / (double)(Rounds * MeasuredFrames));
    }

    /// <summary>
    /// Each round starts 1,000 tweens four frames long beside the running ones, times the third frame
    /// (all 11,000 advance, none completes) and the fourth (the 1,000 complete and call back).
    /// </summary>
    private static (double QuietNs, double CompletingNs, double BytesPerRound, bool AllCompleted) MeasureCompletionFrames(GameEngine engine)
    {
        var targets = CreateTargets(engine, CompletingCount, "completing");
        // One delegate serves every tween, so attaching it does not add an allocation per start to
        // the bytes counted below.
        Action<SceneObject> completed = static _ => _completions++;
        float duration = 4 * FrameDelta;
        var quiet = new double[CompletionRounds];
        var completing = new double[CompletionRounds];
        bool allCompleted = true;

        void Round(int index)
        {
            for (int i = 0; i < targets.Length; i++)
                engine.Tweens.ScaleTo(targets[i], new Vector3(1.5f), duration).WhenDone(completed);
            engine.Step(FrameDelta);
            engine.Step(FrameDelta);
            // Read after two steps, so a tween that finished that early is missing from the
            // difference and fails the check at the end of the round.
            int before = _completions;
            long start = Stopwatch.GetTimestamp();
            engine.Step(FrameDelta);
            long middle = Stopwatch.GetTimestamp();
            engine.Step(FrameDelta);
            long end = Stopwatch.GetTimestamp();
            // Warm-up rounds pass -1: they run and are checked like the others, but store no
            // times.
            if (index >= 0)
            {
                quiet[index] = Stopwatch.GetElapsedTime(start, middle).TotalNanoseconds;
                completing[index] = Stopwatch.GetElapsedTime(middle, end).TotalNanoseconds;
            }
            // Requires exactly 1,000 callbacks, and only the 10,000 endless tweens left active.
            // One failed round, warm-up included, keeps the flag false for good.
            allCompleted &= _completions - before == CompletingCount && engine.Tweens.ActiveCount == TweenCount;
        }

        for (int i = 0; i < 20; i++)
            Round(-1);
        // Counts whole rounds, the starting of tweens as well as all four steps. The sample arrays
        // already exist by now, so they stay out of the figure.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < CompletionRounds; i++)
            Round(i);
        double bytesPerRound = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)CompletionRounds;
        Array.Sort(quiet);
        Array.Sort(completing);
        // Takes the median, the upper of the two middle values (index 150 of 300), so a few
        // disturbed rounds do not shift the result.
        return (quiet[CompletionRounds / 2], completing[CompletionRounds / 2], bytesPerRound, allCompleted);
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied, so the
    /// printed numbers look alike on every machine.
    /// </summary>
    private static void Write(TextWriter output, FormattableString line) => output.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
