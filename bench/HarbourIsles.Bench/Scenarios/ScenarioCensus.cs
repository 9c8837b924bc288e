namespace HarbourIsles.Bench.Scenarios;

/// <summary>What a case's engine holds, taken after its measured frames to show the work was really there.</summary>
/// <param name="LiveComponents">Components of the case enabled on active objects.</param>
/// <param name="FrameCallbacks">Components the engine calls every frame.</param>
/// <param name="ActiveRoutines">Routines started and not ended.</param>
/// <param name="PendingDelayedCalls">Delayed calls scheduled and not fired.</param>
public readonly record struct ScenarioCensus(int LiveComponents, int FrameCallbacks, int ActiveRoutines, int PendingDelayedCalls);
