namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Where a component sits in the engine's schedulers: its place in each per-frame callback list,
/// the head of its routine chain and how many routines and delayed calls it owns. Kept on the
/// component so every lookup is a field read; only the lifecycle and the schedulers touch it.
/// </summary>
internal struct SchedulerSlots
{
    public int Frame;
    public int PhysicsStep;
    public int LateFrame;
    public int ImmediateGui;
    public int FirstRoutine;
    public int RoutineCount;
    public int DelayedCallCount;

    /// <summary>The newest of the component's delayed-call entries, the head of a chain through all of them.</summary>
    public int FirstDelayedCall;

    /// <summary>Place among the listeners for suspend, resume and quit; -1 when its type has none of those callbacks.</summary>
    public int ApplicationListener;

    /// <summary>In no list, owning nothing.</summary>
    public static SchedulerSlots Unscheduled => new()
    {
        Frame = -1,
        PhysicsStep = -1,
        LateFrame = -1,
        ImmediateGui = -1,
        FirstRoutine = -1,
        FirstDelayedCall = -1,
        ApplicationListener = -1,
    };
}
