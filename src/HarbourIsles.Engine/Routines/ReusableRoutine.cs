using System.Collections;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Routines;

/// <summary>
/// A routine written as an object that can be started again once its last run is over. A routine
/// started on every delivery, payment or step onto something would, as a compiler-made iterator,
/// be a new object each time; one of these is set up afresh and started again instead.
/// <para>Its steps follow the scheduler's rules (<see cref="RoutineScheduler"/>): <see cref="MoveNext"/>
/// returns false to end, or true with <see cref="Current"/> holding what to wait on.</para>
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private RoutineHandle _handle;
    private bool _starting;

    public object? Current { get; protected set; }

    /// <summary>
    /// Whether the routine can be set up and started again: it is not running (it ended or was
    /// stopped) and not in the middle of being started, whose first step could ask for it again.
    /// </summary>
    public bool IsFree(RoutineScheduler routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        return !_starting && !routines.IsRunning(_handle);
    }

    /// <summary>Starts the routine as one of <paramref name="owner"/>'s; its first step runs at once.</summary>
    public RoutineHandle StartFor(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _starting = true;
        try
        {
            _handle = owner.StartRoutine(this);
        }
        finally
        {
            _starting = false;
        }
        return _handle;
    }

    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("A reusable routine is set up again by its owner, not reset.");
}
