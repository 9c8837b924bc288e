using System.Globalization;
using HarbourIsles.Bench.Components;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Scenarios;

/// <summary>
/// One engine loaded with one case, ready to be stepped without a host. Objects are grouped under
/// roots of <see cref="GroupSize"/> children, as a level groups its props, so no list grows unusually long.
/// </summary>
public sealed class EngineScenario
{
    public const int GroupSize = 1_000;

    /// <summary>The real time of one stepped frame, as the headless host and a 60 Hz display use.</summary>
    public const float FrameDelta = 1f / 60f;

    private readonly List<Component> _components = new();
    private readonly StepCounter _routineSteps = new();
    private SceneObject? _group;

    private EngineScenario(ScenarioKind kind, int count)
    {
        Kind = kind;
        Count = count;
        // Rethrow: a fault inside a measured frame must stop the run, not be logged a million times.
        Engine = new GameEngine(new GameEngineOptions { RandomSeed = 1, ExceptionPolicy = ComponentExceptionPolicy.Rethrow });
    }

    public ScenarioKind Kind { get; }

    /// <summary>Components or routines in the case.</summary>
    public int Count { get; }

    public GameEngine Engine { get; }

    /// <summary>Work units each frame must do: callbacks for components, steps for routines.</summary>
    public long WorkPerFrame => Kind is ScenarioKind.FrameCallbacks or ScenarioKind.YieldingRoutines ? Count : 0;

    /// <summary>Counts what the engine holds; walks the case's components, so call it outside measured frames.</summary>
    public ScenarioCensus TakeCensus()
    {
        int live = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i].IsLive)
                live++;
        }
        return new ScenarioCensus(live, Engine.FrameCallbackCount, Engine.Routines.ActiveCount, Engine.DelayedCalls.PendingCount);
    }

    /// <summary>Builds the engine for a case and runs its first frame, so first-run callbacks are out of the way.</summary>
    public static EngineScenario Build(ScenarioKind kind, int count)
    {
        var scenario = new EngineScenario(kind, count);
        switch (kind)
        {
            case ScenarioKind.FrameCallbacks:
                scenario.AddFrameComponents();
                break;
            case ScenarioKind.IdleComponents:
                scenario.AddIdleComponents();
                break;
            case ScenarioKind.WaitingRoutines:
                scenario.StartRoutines(waiting: true);
                break;
            case ScenarioKind.YieldingRoutines:
                scenario.StartRoutines(waiting: false);
                break;
            case ScenarioKind.PendingDelayedCalls:
                scenario.ScheduleDelayedCalls();
                break;
        }
        scenario.Step();
        return scenario;
    }

    public void Step() => Engine.Step(FrameDelta);

    /// <summary>Work done since the case was built; read outside measured frames (it walks the components).</summary>
    public long CountWork()
    {
        long work = _routineSteps.Steps;
        for (int i = 0; i < _components.Count; i++)
        {
            switch (_components[i])
            {
                case CountingFrameComponent counting:
                    work += counting.Calls;
                    break;
                case DelayedCallOwner delayed:
                    work += delayed.Fired;
                    break;
            }
        }
        return work;
    }

    private void AddFrameComponents()
    {
        for (int i = 0; i < Count; i++)
            _components.Add(CreateObject(i).Add<CountingFrameComponent>());
    }

    private void AddIdleComponents()
    {
        for (int i = 0; i < Count; i++)
            _components.Add(CreateObject(i).Add<IdleComponent>());
    }

    private void StartRoutines(bool waiting)
    {
        // One wait object for all: it is reusable, and a game keeps such waits in fields.
        var endlessWait = new WaitGameSeconds(BenchRoutines.EndlessWaitSeconds);
        for (int i = 0; i < Count; i++)
        {
            var owner = CreateObject(i).Add<RoutineOwner>();
            _components.Add(owner);
            owner.StartRoutine(waiting
                ? BenchRoutines.WaitEndlessly(_routineSteps, endlessWait)
                : BenchRoutines.StepEveryFrame(_routineSteps));
        }
    }

    private void ScheduleDelayedCalls()
    {
        for (int i = 0; i < Count; i++)
        {
            var owner = CreateObject(i).Add<DelayedCallOwner>();
            owner.Schedule(BenchRoutines.EndlessWaitSeconds);
            _components.Add(owner);
        }
    }

    private SceneObject CreateObject(int index)
    {
        if (index % GroupSize == 0)
            _group = Engine.Objects.Create(string.Create(CultureInfo.InvariantCulture, $"Group {index / GroupSize}"));
        return Engine.Objects.CreateChild(_group!, string.Create(CultureInfo.InvariantCulture, $"Object {index}"));
    }
}
