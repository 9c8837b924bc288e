using System.Numerics;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// Animates transforms over time: scale, local position, local rotation (Euler or quaternion), a
/// damped punch of the local y and a move along a cubic Bézier curve. Reached as <c>engine.Tweens</c>.
/// <list type="bullet">
/// <item>A tween waits out its delay, then begins: it reads its start value from the transform at that
/// moment (so tweens queued one after another each start where the previous one left off), and runs
/// for its duration, eased, as often as its loops say. It lands exactly on its end value; one of no
/// duration jumps there when it begins and completes, whatever its loops.</item>
/// <item>Tweens advance once per frame, in the tween phase after routines and delayed calls, on scaled
/// game time (frozen at time scale 0) or, when asked, on real time. A tween started during a frame
/// counts its time from that frame. Tweens advance in the order they were started, so when two drive
/// the same value the later one wins, and one that begins as another ends sees that end value.</item>
/// <item>Completion callbacks run after every tween of the frame has advanced, in start order.</item>
/// <item>Tweens keep running while their object is inactive; they stop silently, without callbacks,
/// when it is destroyed or when cancelled, and one started on a destroyed object never runs (its handle
/// is <see cref="TweenHandle.None"/>). Code that returns an object to a pool cancels its tweens.</item>
/// </list>
/// Tweens live in pooled slots: starting one in steady state, running it and completing it allocate
/// nothing, and a tween's completion costs the same however many complete in the frame.
/// </summary>
public sealed class TweenSystem
{
    private const int InitialCapacity = 64;

    // How many tweens ahead the walk asks for a target transform, so it has arrived from memory by the time it is written.
    private const int PrefetchDistance = 8;

    // How many tweens ahead the walk asks for the entries themselves, so the target a few entries
    // further on can be read from them without waiting.
    private const int EntryPrefetchDistance = 24;

    private readonly GameEngine _engine;
    private readonly TweenSlotPool _pool = new();
    private readonly TweenCompletionQueue _completions;

    // What the frame reads of each tween, in start order, from _runningStart to _runningCount; tweens
    // that ended leave holes (no target) until closed up. Tweens mostly end in the order they started,
    // so the holes gather at the front, and the walk steps the start past them instead of moving
    // every tween behind them.
    private RunningTween[] _running = new RunningTween[InitialCapacity];
    private int _runningStart;
    private int _runningCount;

    // Holes between _runningStart and _runningCount.
    private int _holeCount;

    // Where each slot's tween sits in the running list, counted from _indexBase: moving every entry
    // down by the same amount then changes only the base.
    private int[] _runningIndexOfSlot = new int[InitialCapacity];
    private int _indexBase;

    internal TweenSystem(GameEngine engine)
    {
        _engine = engine;
        _completions = new TweenCompletionQueue(engine);
    }

    /// <summary>Tweens started and not yet completed or cancelled (those still in their delay included).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Tweens the local scale to <paramref name="scale"/>.</summary>
    public TweenHandle ScaleTo(Transform target, Vector3 scale, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.Scale, duration, out var handle);
        tween.To = scale;
        return handle;
    }

    /// <summary>Tweens the local position to <paramref name="localPosition"/>.</summary>
    public TweenHandle MoveLocalTo(Transform target, Vector3 localPosition, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.LocalPosition, duration, out var handle);
        tween.To = localPosition;
        return handle;
    }

    /// <summary>
    /// Tweens the local Euler angles (degrees) from the ones the transform reads when the tween begins
    /// to <paramref name="localEulerDegrees"/>, each angle on its own. Each starting angle is taken as the
    /// equivalent within half a turn of its target (a current 350° tweened to 10° turns through 0°), so
    /// no axis turns more than 180°; for full turns use a steady spin instead.
    /// </summary>
    public TweenHandle RotateLocalTo(Transform target, Vector3 localEulerDegrees, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.LocalEuler, duration, out var handle);
        tween.To = localEulerDegrees;
        return handle;
    }

    /// <summary>
    /// Tweens one local Euler angle to <paramref name="degrees"/> and holds the other two where they are
    /// when the tween begins ("turn the lid's X angle to 45°"). The starting angle is chosen as in
    /// <see cref="RotateLocalTo(Transform, Vector3, float)"/>.
    /// </summary>
    public TweenHandle RotateLocalAxisTo(Transform target, EulerAxis axis, float degrees, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.LocalEuler, duration, out var handle);
        _pool[handle.Slot].Axis = (int)axis;
        tween.To = TweenEvaluator.WithAxis(Vector3.Zero, (int)axis, degrees);
        return handle;
    }

    /// <summary>Tweens the local rotation to <paramref name="localRotation"/> along the shortest arc.</summary>
    public TweenHandle RotateLocalTo(Transform target, Quaternion localRotation, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        Start(target, TweenKind.LocalRotation, duration, out var handle);
        _pool[handle.Slot].ToRotation = Quaternion.Normalize(localRotation);
        return handle;
    }

    /// <summary>
    /// Punches the local y: a damped oscillation of <paramref name="oscillations"/> full swings around the y
    /// the object has when the tween begins. It first moves toward <paramref name="amplitude"/> (negative
    /// dips), never strays further than |amplitude|, shrinks each swing and ends exactly at its rest y.
    /// Only the y is written, so other motion of x and z goes on.
    /// </summary>
    public TweenHandle PunchLocalY(Transform target, float amplitude, float duration, int oscillations = 3)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        Start(target, TweenKind.LocalPunchY, duration, out var handle);
        ref var slot = ref _pool[handle.Slot];
        slot.Amplitude = float.IsFinite(amplitude) ? amplitude : 0f;
        slot.Oscillations = Math.Max(oscillations, 1);
        return handle;
    }

    /// <summary>
    /// Moves the local position along the cubic Bézier curve from where the object is when the tween
    /// begins, pulled toward <paramref name="control1"/> and <paramref name="control2"/>, to <paramref name="end"/>
    /// (all in the parent's frame). The curve is crossed at even speed along its length; the easing shapes
    /// the distance covered, not the curve parameter.
    /// </summary>
    public TweenHandle MoveLocalAlongPath(Transform target, Vector3 control1, Vector3 control2, Vector3 end, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.LocalPath, duration, out var handle);
        tween.Control1 = control1;
        tween.Control2 = control2;
        tween.To = end;
        return handle;
    }

    public bool IsRunning(TweenHandle handle) => TryGetSlot(handle, out _);

    /// <summary>Whether any tween of <paramref name="target"/> is running or waiting out its delay.</summary>
    public bool IsTweening(Transform? target) => target is not null && IsOurs(target) && _pool.HasTweens(target);

    /// <summary>Stops the tween where it is, without its completion callback; an ended tween's handle does nothing.</summary>
    public void Cancel(TweenHandle handle)
    {
        if (TryGetSlot(handle, out int slot))
            Release(slot);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without callbacks; returns how many there were.</summary>
    public int CancelAll(Transform? target)
    {
        if (target is null || !IsOurs(target))
            return 0;
        int cancelled = 0;
        while (_pool.TryGetFirst(target, out int slot))
        {
            Release(slot);
            cancelled++;
        }
        return cancelled;
    }

    /// <summary>Stops every tween of the object's transform (not those of its children); returns how many there were.</summary>
    public int CancelAll(SceneObject? sceneObject) => sceneObject is null ? 0 : CancelAll(sceneObject.Transform);

    internal void SetDelay(TweenHandle handle, float seconds)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref RunningOf(slot);
        if (tween.Begun)
            return;
        _pool[slot].Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        tween.BeginsAt = BeginsAt(slot, tween.RealTime);
    }

    internal void SetEase(TweenHandle handle, EaseType ease)
    {
        if (TryGetSlot(handle, out int slot))
            RunningOf(slot).Ease = ease;
    }

    internal void SetLoops(TweenHandle handle, int plays, TweenLoopStyle style)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref RunningOf(slot);
        tween.Plays = plays < 0 ? TweenHandle.EndlessLoops : Math.Max(plays, 1);
        tween.LoopStyle = style;
    }

    internal void SetRealTime(TweenHandle handle, bool realTime)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref RunningOf(slot);
        if (tween.Begun)
            return;
        tween.RealTime = realTime;
        tween.BeginsAt = BeginsAt(slot, realTime);
    }

    internal void SetCompletion(TweenHandle handle, Action? callback, Action<SceneObject>? callbackWithObject)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref _pool[slot];
        tween.Completed = callback;
        tween.CompletedWithObject = callbackWithObject;
    }

    /// <summary>The tween phase of the frame: advances every tween, then runs the callbacks of those that completed.</summary>
    internal void Advance()
    {
        int count = _runningCount;
        int start = _runningStart;
        if (count == start)
            return;
        double scaledNow = _engine.Time.TimeExact;
        double realNow = _engine.Time.UnscaledTimeExact;

        // Closing the holes moves every tween behind them, so it waits until they are a quarter of the
        // list; on other frames the walk moves nothing and a tween that ends leaves a hole.
        bool closeHoles = _holeCount * 4 >= count - start;
        var running = _running;
        int write = start;
        int firstLive = -1;

        // Nothing called from this loop starts or cancels tweens, so the list can be closed up as it is walked.
        for (int read = start; read < count; read++)
        {
            if (read + EntryPrefetchDistance < count)
                MemoryHints.PrefetchValue(ref running[read + EntryPrefetchDistance]);
            if (read + PrefetchDistance < count)
                MemoryHints.Prefetch(running[read + PrefetchDistance].Target);
            ref var tween = ref running[read];
            var target = tween.Target;
            bool ended;
            if (target is null)
            {
                ended = true;
            }
            else if (target.OwnerGone)
            {
                EndInWalk(ref tween);
                ended = true;
            }
            else
            {
                double elapsed = (tween.RealTime ? realNow : scaledNow) - tween.BeginsAt;
                if (elapsed + TweenEvaluator.TimeEpsilon < 0)
                {
                    ended = false;
                }
                else
                {
                    if (!tween.Begun)
                        TweenEvaluator.Begin(ref tween, _pool);
                    ended = TweenEvaluator.Play(ref tween, _pool, Math.Max(elapsed, 0));
                    if (ended)
                    {
                        _completions.Add(ref _pool[tween.Slot]);
                        EndInWalk(ref tween);
                    }
                }
            }

            if (!ended && firstLive < 0)
                firstLive = read;
            if (!closeHoles)
                continue;
            if (!ended)
            {
                if (write != read)
                {
                    running[write] = tween;
                    _runningIndexOfSlot[tween.Slot] = unchecked(write + _indexBase);
                }
                write++;
            }
        }
        if (closeHoles)
            FinishClosing(start, write, count);
        else
            SkipLeadingHoles(firstLive);
        _completions.Run();
    }

    private bool CanStart(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!IsOurs(target))
            throw new ArgumentException($"'{target.SceneObject.Name}' belongs to another engine; tween it with that engine's tweens.", nameof(target));
        return !target.SceneObject.IsDestroyed;
    }

    // A transform keeps the head of its tween list for the one engine it belongs to.
    private bool IsOurs(Transform target) => ReferenceEquals(target.SceneObject.Engine, _engine);

    private static float SanitizeDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>Takes a slot for a new tween of <paramref name="kind"/>, counting its time from this frame, and queues it to run after those started before it.</summary>
    private ref RunningTween Start(Transform target, TweenKind kind, float duration, out TweenHandle handle)
    {
        ref var slot = ref _pool.Rent(target, out int index);
        slot.Axis = TweenEvaluator.AllAxes;
        slot.CreatedAtScaled = _engine.Time.TimeExact;
        slot.CreatedAtReal = _engine.Time.UnscaledTimeExact;
        int generation = slot.Generation;

        if (index >= _runningIndexOfSlot.Length)
            Array.Resize(ref _runningIndexOfSlot, _pool.Capacity);
        ref var tween = ref Append(index);
        tween.Target = target;
        tween.Kind = kind;
        tween.Duration = SanitizeDuration(duration);
        tween.Plays = 1;
        tween.BeginsAt = BeginsAt(index, realTime: false);

        ActiveCount++;
        handle = new TweenHandle(this, index, generation);
        return ref tween;
    }

    /// <summary>When the tween in <paramref name="slot"/> begins on the clock it runs on; the same sum the frame would make.</summary>
    private double BeginsAt(int slot, bool realTime)
    {
        ref var tween = ref _pool[slot];
        return (realTime ? tween.CreatedAtReal : tween.CreatedAtScaled) + tween.Delay;
    }

    private ref RunningTween RunningOf(int slot) => ref _running[unchecked(_runningIndexOfSlot[slot] - _indexBase)];

    /// <summary>Ends a tween outside the frame's walk: its slot is freed at once and its entry becomes a hole.</summary>
    private void Release(int slot)
    {
        ref var tween = ref RunningOf(slot);
        tween.Target = null;
        _holeCount++;
        _pool.Release(slot);
        ActiveCount--;
    }

    /// <summary>Ends the tween the walk is at; its entry is dropped or left as a hole by the walk itself.</summary>
    private void EndInWalk(ref RunningTween tween)
    {
        _pool.Release(tween.Slot);
        tween.Target = null;
        _holeCount++;
        ActiveCount--;
    }

    private bool TryGetSlot(TweenHandle handle, out int slot)
    {
        slot = handle.Slot;
        return ReferenceEquals(handle.System, this) && _pool.IsCurrent(slot, handle.Generation);
    }

    /// <summary>A cleared entry at the end of the running list for the tween in <paramref name="slot"/>.</summary>
    private ref RunningTween Append(int slot)
    {
        if (_runningCount == _running.Length)
        {
            // The room before the start and the holes only pay for closing up once they are a good
            // share of the list; otherwise grow. Room before the start alone is won back by moving
            // the entries down in one block.
            if (_runningStart * 4 >= _runningCount)
                MoveToFront();
            else if ((_runningStart + _holeCount) * 4 >= _runningCount)
                CloseHoles();
            if (_runningCount == _running.Length)
                Array.Resize(ref _running, _running.Length * 2);
        }
        int index = _runningCount++;
        _runningIndexOfSlot[slot] = unchecked(index + _indexBase);
        ref var tween = ref _running[index];
        tween = default;
        tween.Slot = slot;
        return ref tween;
    }

    /// <summary>Moves the live entries to the front of the list, in order, dropping the holes.</summary>
    private void CloseHoles()
    {
        var running = _running;
        int count = _runningCount;
        int write = 0;
        for (int read = _runningStart; read < count; read++)
        {
            ref var tween = ref running[read];
            if (tween.Target is null)
                continue;
            if (write != read)
            {
                running[write] = tween;
                _runningIndexOfSlot[tween.Slot] = unchecked(write + _indexBase);
            }
            write++;
        }
        _runningStart = 0;
        FinishClosing(0, write, count);
    }

    /// <summary>Moves the entries from the start on, holes and all, to the front of the list; their slots' places move with the base.</summary>
    private void MoveToFront()
    {
        int start = _runningStart;
        int kept = _runningCount - start;
        Array.Copy(_running, start, _running, 0, kept);
        // What is left behind the kept entries holds no targets, so no ended tween keeps its object alive.
        Array.Clear(_running, kept, start);
        _indexBase = unchecked(_indexBase + start);
        _runningStart = 0;
        _runningCount = kept;
    }

    /// <summary>
    /// After the live entries were moved up to <paramref name="end"/>: forgets the targets left behind
    /// them, so no ended tween keeps its object alive.
    /// </summary>
    private void FinishClosing(int start, int end, int oldCount)
    {
        var running = _running;
        for (int i = end; i < oldCount; i++)
            running[i].Target = null;
        _runningCount = end;
        _holeCount = 0;
        if (end == start)
            _runningStart = _runningCount = 0;
    }

    /// <summary>
    /// After a walk that closed nothing: the entries before <paramref name="firstLive"/> (−1: all of
    /// them) are holes, so the list starts after them; an empty list starts again at the front.
    /// </summary>
    private void SkipLeadingHoles(int firstLive)
    {
        if (firstLive < 0)
        {
            _runningStart = _runningCount = 0;
            _holeCount = 0;
            return;
        }
        _holeCount -= firstLive - _runningStart;
        _runningStart = firstLive;
    }
}
