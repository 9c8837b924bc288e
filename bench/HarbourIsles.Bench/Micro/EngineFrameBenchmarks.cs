using BenchmarkDotNet.Attributes;
using HarbourIsles.Bench.Scenarios;

namespace HarbourIsles.Bench.Micro;

/// <summary>
/// One engine.Step per invocation for each case of the frame-loop run, each on its own engine built
/// once. The empty engine is the baseline, so the ratio column reads as "frames of an empty engine".
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortRunConfig))]
public class EngineFrameBenchmarks
{
    public const int CallbackComponents = 10_000;
    public const int IdleComponents = 100_000;
    public const int Routines = 10_000;
    public const int DelayedCalls = 10_000;

    private EngineScenario _scenario = null!;

    [GlobalSetup(Target = nameof(EmptyEngine))]
    public void SetUpEmptyEngine() => _scenario = EngineScenario.Build(ScenarioKind.EmptyEngine, 0);

    [GlobalSetup(Target = nameof(FrameCallbacks))]
    public void SetUpFrameCallbacks() => _scenario = EngineScenario.Build(ScenarioKind.FrameCallbacks, CallbackComponents);

    [GlobalSetup(Target = nameof(IdleComponentsNoCallback))]
    public void SetUpIdleComponents() => _scenario = EngineScenario.Build(ScenarioKind.IdleComponents, IdleComponents);

    [GlobalSetup(Target = nameof(WaitingRoutines))]
    public void SetUpWaitingRoutines() => _scenario = EngineScenario.Build(ScenarioKind.WaitingRoutines, Routines);

    [GlobalSetup(Target = nameof(YieldingRoutines))]
    public void SetUpYieldingRoutines() => _scenario = EngineScenario.Build(ScenarioKind.YieldingRoutines, Routines);

    [GlobalSetup(Target = nameof(PendingDelayedCalls))]
    public void SetUpPendingDelayedCalls() => _scenario = EngineScenario.Build(ScenarioKind.PendingDelayedCalls, DelayedCalls);

    /// <summary>Checks that the measured frames did their work, so a fast figure cannot come from skipped work.</summary>
    [GlobalCleanup]
    public void CheckWorkAndQuit()
    {
        int frames = _scenario.Engine.Time.FrameCount;
        long counted = _scenario.CountWork();
        // Routines take their first step when started, before the first frame.
        long expected = _scenario.Kind switch
        {
            ScenarioKind.FrameCallbacks => (long)_scenario.Count * frames,
            ScenarioKind.YieldingRoutines => (long)_scenario.Count * (frames + 1),
            ScenarioKind.WaitingRoutines => _scenario.Count,
            _ => 0,
        };
        string verdict = counted == expected ? "ok" : "MISMATCH";
        var census = _scenario.TakeCensus();
        Console.WriteLine(FormattableString.Invariant(
            $"// {_scenario.Kind}: {frames:N0} frames stepped, work counted {counted:N0}, expected {expected:N0} ({verdict}); {census.LiveComponents:N0} live components, {census.FrameCallbacks:N0} called every frame, {census.ActiveRoutines:N0} routines running, {census.PendingDelayedCalls:N0} delayed calls pending"));
        _scenario.Engine.Quit();
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngine() => _scenario.Step();

    [Benchmark]
    public void FrameCallbacks() => _scenario.Step();

    [Benchmark]
    public void IdleComponentsNoCallback() => _scenario.Step();

    [Benchmark]
    public void WaitingRoutines() => _scenario.Step();

    [Benchmark]
    public void YieldingRoutines() => _scenario.Step();

    [Benchmark]
    public void PendingDelayedCalls() => _scenario.Step();
}
