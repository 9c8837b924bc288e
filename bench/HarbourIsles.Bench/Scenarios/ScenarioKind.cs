namespace HarbourIsles.Bench.Scenarios;

/// <summary>The engine loads the benchmark measures.</summary>
public enum ScenarioKind
{
    /// <summary>No objects at all: the fixed cost of a frame, subtracted from the other cases.</summary>
    EmptyEngine,

    /// <summary>Components with an every-frame callback that counts its calls.</summary>
    FrameCallbacks,

    /// <summary>Components without any per-frame callback.</summary>
    IdleComponents,

    /// <summary>Routines each waiting on a long game-time wait.</summary>
    WaitingRoutines,

    /// <summary>Routines each yielding null, so each takes one step every frame.</summary>
    YieldingRoutines,

    /// <summary>Components each with one delayed call due long after the run.</summary>
    PendingDelayedCalls,
}
