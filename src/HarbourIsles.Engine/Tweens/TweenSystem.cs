using System.Numerics;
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

    private readonly GameEngine _engine;
    private readonly TweenSlotPool _pool = new();
    private readonly TweenCompletionQueue _completions;

    // Running tweens in start order; entries of tweens freed since the last frame go stale by generation.
    private ActiveEntry[] _active = new ActiveEntry[InitialCapacity];
    private int _activeEntryCount;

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
        tween.Axis = (int)axis;
        tween.To = TweenEvaluator.WithAxis(Vector3.Zero, tween.Axis, degrees);
        return handle;
    }

    /// <summary>Tweens the local rotation to <paramref name="localRotation"/> along the shortest arc.</summary>
    public TweenHandle RotateLocalTo(Transform target, Quaternion localRotation, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Start(target, TweenKind.LocalRotation, duration, out var handle);
        tween.ToRotation = Quaternion.Normalize(localRotation);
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
        ref var tween = ref Start(target, TweenKind.LocalPunchY, duration, out var handle);
        tween.Amplitude = float.IsFinite(amplitude) ? amplitude : 0f;
        tween.Oscillations = Math.Max(oscillations, 1);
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
    public bool IsTweening(Transform? target) => target is not null && _pool.HasTweens(target);

    /// <summary>Stops the tween where it is, without its completion callback; an ended tween's handle does nothing.</summary>
    public void Cancel(TweenHandle handle)
    {
        if (TryGetSlot(handle, out int slot))
            Release(slot);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without callbacks; returns how many there were.</summary>
    public int CancelAll(Transform? target)
    {
        if (target is null)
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
        if (TryGetSlot(handle, out int slot) && !_pool[slot].Begun)
            _pool[slot].Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    internal void SetEase(TweenHandle handle, EaseType ease)
    {
        if (TryGetSlot(handle, out int slot))
            _pool[slot].Ease = ease;
    }

    internal void SetLoops(TweenHandle handle, int plays, TweenLoopStyle style)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref _pool[slot];
        tween.Plays = plays < 0 ? TweenHandle.EndlessLoops : Math.Max(plays, 1);
        tween.LoopStyle = style;
    }

    internal void SetRealTime(TweenHandle handle, bool realTime)
    {
        if (TryGetSlot(handle, out int slot) && !_pool[slot].Begun)
            _pool[slot].RealTime = realTime;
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
        int count = _activeEntryCount;
        if (count == 0)
            return;
        double scaledNow = _engine.Time.TimeExact;
        double realNow = _engine.Time.UnscaledTimeExact;
        int write = 0;

        // Nothing called from this loop starts or cancels tweens, so the list can be compacted as it is walked.
        for (int read = 0; read < count; read++)
        {
            var entry = _active[read];
            ref var tween = ref _pool[entry.Slot];
            if (!tween.InUse || tween.Generation != entry.Generation)
                continue;
            if (tween.Target!.OwnerGone)
            {
                Release(entry.Slot);
                continue;
            }
            double beginsAt = (tween.RealTime ? tween.CreatedAtReal : tween.CreatedAtScaled) + tween.Delay;
            double elapsed = (tween.RealTime ? realNow : scaledNow) - beginsAt;
            if (elapsed + TweenEvaluator.TimeEpsilon < 0)
            {
                _active[write++] = entry;
                continue;
            }
            if (!tween.Begun)
                TweenEvaluator.Begin(ref tween, _pool.PathTables, entry.Slot);
            if (TweenEvaluator.Play(ref tween, _pool.PathTables, entry.Slot, Math.Max(elapsed, 0)))
            {
                _completions.Add(ref tween);
                Release(entry.Slot);
            }
            else
            {
                _active[write++] = entry;
            }
        }
        _activeEntryCount = write;
        _completions.Run();
    }

    private static bool CanStart(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return !target.SceneObject.IsDestroyed;
    }

    private static float SanitizeDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>Takes a slot for a new tween of <paramref name="kind"/>, counting its time from this frame, and queues it to run after those started before it.</summary>
    private ref TweenSlot Start(Transform target, TweenKind kind, float duration, out TweenHandle handle)
    {
        ref var tween = ref _pool.Rent(target, out int index);
        tween.Kind = kind;
        tween.Duration = SanitizeDuration(duration);
        tween.Plays = 1;
        tween.Axis = TweenEvaluator.AllAxes;
        tween.CreatedAtScaled = _engine.Time.TimeExact;
        tween.CreatedAtReal = _engine.Time.UnscaledTimeExact;

        AppendActive(new ActiveEntry(index, tween.Generation));
        ActiveCount++;
        handle = new TweenHandle(this, index, tween.Generation);
        return ref tween;
    }

    private void Release(int index)
    {
        _pool.Release(index);
        ActiveCount--;
    }

    private bool TryGetSlot(TweenHandle handle, out int slot)
    {
        slot = handle.Slot;
        return ReferenceEquals(handle.System, this) && _pool.IsCurrent(slot, handle.Generation);
    }

    private void AppendActive(ActiveEntry entry)
    {
        if (_activeEntryCount == _active.Length)
        {
            // Tweens cancelled since the last frame leave stale entries; drop them before growing.
            if (_activeEntryCount > ActiveCount)
                CompactActive();
            if (_activeEntryCount == _active.Length)
                Array.Resize(ref _active, _active.Length * 2);
        }
        _active[_activeEntryCount++] = entry;
    }

    private void CompactActive()
    {
        int write = 0;
        for (int read = 0; read < _activeEntryCount; read++)
        {
            var entry = _active[read];
            if (_pool.IsCurrent(entry.Slot, entry.Generation))
                _active[write++] = entry;
        }
        _activeEntryCount = write;
    }

    private readonly record struct ActiveEntry(int Slot, int Generation);
}
