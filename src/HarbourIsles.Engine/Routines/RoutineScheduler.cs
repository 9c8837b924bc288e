using System.Collections;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Routines;

/// <summary>
/// Runs timed routines: C# iterators stepped by the engine. What a routine may yield:
/// <list type="bullet">
/// <item><c>null</c> (or any value not listed here): resume next frame.</item>
/// <item><see cref="WaitGameSeconds"/>: resume after that much game time (frozen at time scale 0).</item>
/// <item><see cref="WaitRealSeconds"/>: resume after that much real time.</item>
/// <item><see cref="WaitFor"/> / <see cref="WaitWhile"/>: resume when the condition turns true / false.</item>
/// <item>An <see cref="IEnumerator"/>: run it as a nested routine and resume when it ends. Custom wait
/// objects are such iterators: their step answers "keep waiting" and runs once per frame.</item>
/// <item>A boxed <see cref="RoutineHandle"/>: resume when that started routine has ended or was stopped.</item>
/// </list>
/// A started routine takes its first step at once. Later steps run in the routine phase of the
/// frame, at most one resume per routine per frame; a nested routine that ends lets its parent go on
/// in the same step. Routines belong to a component and stop when its object is deactivated or destroyed.
/// Slots are pooled: a running routine costs no allocation per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;

    // How many slots ahead the frame's walk looks for a routine about to wake, and how much of its
    // owner it asks for: a component with the lists made with it, which follow it on the heap.
    private const int PrefetchDistance = 4;
    private const int OwnerPrefetchBytes = 1024;

    private readonly GameEngine _engine;
    private RoutineSlot[] _slots = new RoutineSlot[64];

    // What the frame's walk reads of each routine, by slot, apart from the slot objects: a routine
    // still waiting on its time costs one read of this array instead of a visit to its slot.
    private SlotWait[] _waits = new SlotWait[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();

    internal RoutineScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    private enum SlotState : byte
    {
        Free,
        Running,
        Paused,
    }

    private enum WaitKind : byte
    {
        NextFrame,
        GameTime,
        RealTime,
        Until,
        While,
        Routine,
    }

    /// <summary>Routines started and not yet ended or stopped (paused ones included).</summary>
    public int ActiveCount { get; private set; }

    public RoutineHandle Start(Component? owner, IEnumerator routine) => Begin(owner, routine, paused: false);

    /// <summary>Creates a routine that waits, paused, for its first <see cref="Resume"/>; nothing runs yet.</summary>
    public RoutineHandle StartPaused(Component? owner, IEnumerator routine) => Begin(owner, routine, paused: true);

    public bool IsRunning(RoutineHandle handle) => TryGet(handle, out _);

    public bool IsPaused(RoutineHandle handle) => TryGet(handle, out var slot) && _waits[slot.Index].State == SlotState.Paused;

    public void Stop(RoutineHandle handle)
    {
        if (TryGet(handle, out var slot))
            Free(slot);
    }

    public void Pause(RoutineHandle handle)
    {
        if (TryGet(handle, out var slot) && _waits[slot.Index].State == SlotState.Running)
            _waits[slot.Index].State = SlotState.Paused;
    }

    /// <summary>Resumes a paused routine and runs its next step at once, dropping what it waited on.</summary>
    public void Resume(RoutineHandle handle)
    {
        if (!TryGet(handle, out var slot) || _waits[slot.Index].State != SlotState.Paused)
            return;
        _waits[slot.Index].State = SlotState.Running;
        Advance(slot.Index);
    }

    /// <summary>Stops every routine of the component; walks only that component's own routines.</summary>
    public void StopAllOwnedBy(Component owner)
    {
        while (owner.Slots.FirstRoutine >= 0)
            Free(_slots[owner.Slots.FirstRoutine]);
    }

    /// <summary>The routine phase of the frame: resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        int frame = _engine.Time.FrameCount;
        int count = _slotCount;
        for (int i = 0; i < count; i++)
        {
            // A routine waking a few slots on has its iterator and owner fetched from memory meanwhile;
            // in a large level they have left the caches since its last step.
            if (i + PrefetchDistance < count)
                PrefetchIfDue(ref _waits[i + PrefetchDistance], frame);

            // Read afresh each time: a step that starts routines may have grown the array.
            ref var wait = ref _waits[i];
            if (wait.State != SlotState.Running || wait.LastStepFrame == frame)
                continue;
            if (wait.Kind is WaitKind.GameTime or WaitKind.RealTime)
            {
                if (IsTimeUp(wait))
                    Advance(i);
                continue;
            }
            var slot = _slots[i];
            bool ready;
            try
            {
                ready = IsWaitOver(slot);
            }
            catch (Exception ex)
            {
                ReportAndFree(slot, ex);
                continue;
            }
            if (ready)
                Advance(i);
        }
    }

    /// <summary>Whether a wait on game or real time has reached its wake-up time.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool IsTimeUp(in SlotWait wait)
    {
        double now = wait.Kind == WaitKind.GameTime ? _engine.Time.TimeExact : _engine.Time.UnscaledTimeExact;
        return !(now + TimeEpsilon < wait.WakeAt);
    }

    private void PrefetchIfDue(ref SlotWait wait, int frame)
    {
        if (wait.State != SlotState.Running || wait.LastStepFrame == frame)
            return;
        if (wait.Kind is WaitKind.GameTime or WaitKind.RealTime && !IsTimeUp(wait))
            return;
        MemoryHints.Prefetch(wait.Top);
        MemoryHints.Prefetch(wait.Owner, OwnerPrefetchBytes);
    }

    private RoutineHandle Begin(Component? owner, IEnumerator routine, bool paused)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && (owner.IsDestroyed || !owner.SceneObject.IsActiveInTree))
        {
            Logging.Log.Error($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            return RoutineHandle.None;
        }
        var slot = Rent();
        slot.Owner = owner;
        if (owner is not null)
        {
            owner.Slots.RoutineCount++;
            slot.PreviousOfOwner = -1;
            slot.NextOfOwner = owner.Slots.FirstRoutine;
            if (owner.Slots.FirstRoutine >= 0)
                _slots[owner.Slots.FirstRoutine].PreviousOfOwner = slot.Index;
            owner.Slots.FirstRoutine = slot.Index;
        }
        slot.Push(routine);
        ref var wait = ref _waits[slot.Index];
        wait.Top = routine;
        wait.Owner = owner;
        wait.State = paused ? SlotState.Paused : SlotState.Running;
        wait.Kind = WaitKind.NextFrame;
        ActiveCount++;
        var handle = new RoutineHandle(slot.Index, wait.Generation);
        if (!paused)
            Advance(slot.Index);
        return handle;
    }

    private bool IsWaitOver(RoutineSlot slot)
    {
        switch (_waits[slot.Index].Kind)
        {
            case WaitKind.GameTime:
                return _engine.Time.TimeExact + TimeEpsilon >= _waits[slot.Index].WakeAt;
            case WaitKind.RealTime:
                return _engine.Time.UnscaledTimeExact + TimeEpsilon >= _waits[slot.Index].WakeAt;
            case WaitKind.Until:
                return slot.Condition!();
            case WaitKind.While:
                return !slot.Condition!();
            case WaitKind.Routine:
                return !IsRunning(slot.Awaited);
            default:
                return true;
        }
    }

    /// <summary>Steps the routine until it waits on something that is not over yet, or ends.</summary>
    private void Advance(int index)
    {
        // The slot object is read only when the routine's nesting changes or it ends; a plain wait
        // is recorded in the packed array.
        int generation = _waits[index].Generation;
        _waits[index].LastStepFrame = _engine.Time.FrameCount;
        while (true)
        {
            var top = _waits[index].Top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                if (_waits[index].Generation == generation)
                    ReportAndFree(_slots[index], ex);
                return;
            }
            // The step may have stopped or paused its own routine.
            if (_waits[index].Generation != generation || _waits[index].State != SlotState.Running)
                return;
            if (!more)
            {
                var slot = _slots[index];
                slot.Pop();
                if (slot.Depth == 0)
                {
                    Free(slot);
                    return;
                }
                _waits[index].Top = slot.Top;
                continue;
            }
            if (!BeginWait(index, top.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits on; true when that wait is already over and stepping goes on.</summary>
    private bool BeginWait(int index, object? yielded)
    {
        ref var state = ref _waits[index];
        switch (yielded)
        {
            case null:
                state.Kind = WaitKind.NextFrame;
                return false;
            case WaitGameSeconds wait:
                state.Kind = WaitKind.GameTime;
                state.WakeAt = _engine.Time.TimeExact + wait.Seconds;
                return false;
            case WaitRealSeconds wait:
                state.Kind = WaitKind.RealTime;
                state.WakeAt = _engine.Time.UnscaledTimeExact + wait.Seconds;
                return false;
            case WaitFor wait:
                state.Kind = WaitKind.Until;
                _slots[index].Condition = wait.Condition;
                return wait.Condition();
            case WaitWhile wait:
                state.Kind = WaitKind.While;
                _slots[index].Condition = wait.Condition;
                return !wait.Condition();
            case IEnumerator nested:
                _slots[index].Push(nested);
                state.Top = nested;
                return true;
            case RoutineHandle awaited:
                state.Kind = WaitKind.Routine;
                _slots[index].Awaited = awaited;
                return !IsRunning(awaited);
            default:
                state.Kind = WaitKind.NextFrame;
                return false;
        }
    }

    private void ReportAndFree(RoutineSlot slot, Exception ex)
    {
        var owner = slot.Owner;
        Free(slot);
        _engine.ReportComponentException(owner, "routine", ex);
    }

    private bool TryGet(RoutineHandle handle, out RoutineSlot slot)
    {
        slot = null!;
        if (handle.IsNone || (uint)handle.Slot >= (uint)_slotCount)
            return false;
        slot = _slots[handle.Slot];
        ref var wait = ref _waits[handle.Slot];
        return wait.Generation == handle.Generation && wait.State != SlotState.Free;
    }

    private RoutineSlot Rent()
    {
        if (_freeSlots.Count > 0)
            return _slots[_freeSlots.Pop()];
        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _waits, _slots.Length);
            // Every slot may come back at once (a level unloading), so the free list grows with the
            // pool here rather than doubling step by step while thousands of routines stop.
            _freeSlots.EnsureCapacity(_slots.Length);
        }
        var slot = new RoutineSlot(_slotCount);
        _waits[_slotCount] = new SlotWait { Generation = 1, LastStepFrame = -1 };
        _slots[_slotCount++] = slot;
        return slot;
    }

    private void Free(RoutineSlot slot)
    {
        ref var wait = ref _waits[slot.Index];
        if (wait.State == SlotState.Free)
            return;
        var owner = slot.Owner;
        if (owner is not null)
        {
            owner.Slots.RoutineCount--;
            if (slot.PreviousOfOwner >= 0)
                _slots[slot.PreviousOfOwner].NextOfOwner = slot.NextOfOwner;
            else
                owner.Slots.FirstRoutine = slot.NextOfOwner;
            if (slot.NextOfOwner >= 0)
                _slots[slot.NextOfOwner].PreviousOfOwner = slot.PreviousOfOwner;
        }
        slot.Clear();
        wait = ref _waits[slot.Index];
        wait.State = SlotState.Free;
        wait.LastStepFrame = -1;
        wait.Top = null;
        wait.Owner = null;
        wait.Generation++;
        ActiveCount--;
        _freeSlots.Push(slot.Index);
    }

    private sealed class RoutineSlot
    {
        private IEnumerator?[] _stack = new IEnumerator?[4];

        public RoutineSlot(int index)
        {
            Index = index;
        }

        public int Index { get; }
        public Component? Owner;
        public int Depth;
        public Func<bool>? Condition;
        public RoutineHandle Awaited;

        // The owner's routines form a linked list through their slots, so stopping them is cheap.
        public int PreviousOfOwner = -1;
        public int NextOfOwner = -1;

        public IEnumerator Top => _stack[Depth - 1]!;

        public void Push(IEnumerator routine)
        {
            if (Depth == _stack.Length)
                Array.Resize(ref _stack, _stack.Length * 2);
            _stack[Depth++] = routine;
        }

        public void Pop() => _stack[--Depth] = null;

        public void Clear()
        {
            Array.Clear(_stack, 0, Depth);
            Depth = 0;
            Owner = null;
            PreviousOfOwner = -1;
            NextOfOwner = -1;
            Condition = null;
            Awaited = default;
        }
    }

    private struct SlotWait
    {
        public IEnumerator? Top;

        /// <summary>The slot's owner, kept here only to be fetched ahead; the slot object's is the one used.</summary>
        public Component? Owner;
        public int Generation;
        public double WakeAt;
        public int LastStepFrame;
        public SlotState State;
        public WaitKind Kind;
    }
}
