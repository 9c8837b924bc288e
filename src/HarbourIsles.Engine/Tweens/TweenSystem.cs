using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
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
    private const double TimeEpsilon = 1e-6;
    private const int InitialCapacity = 64;
    private const int NoSlot = -1;
    private const int AllAxes = -1;

    private readonly GameEngine _engine;
    private readonly Dictionary<Transform, int> _firstOnTarget = new();
    private TweenSlot[] _slots = new TweenSlot[InitialCapacity];
    private float[] _pathTables = new float[InitialCapacity * ArcLengthTable.Size];
    private int _slotCount;
    private int _firstFreeSlot = NoSlot;

    // Running tweens in start order; entries of tweens freed since the last frame go stale by generation.
    private ActiveEntry[] _active = new ActiveEntry[InitialCapacity];
    private int _activeEntryCount;
    private PendingCompletion[] _completions = new PendingCompletion[16];
    private int _completionCount;

    internal TweenSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Tweens started and not yet completed or cancelled (those still in their delay included).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Tweens the local scale to <paramref name="scale"/>.</summary>
    public TweenHandle ScaleTo(Transform target, Vector3 scale, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Rent(target, TweenKind.Scale, duration, out var handle);
        tween.To = scale;
        return handle;
    }

    /// <summary>Tweens the local position to <paramref name="localPosition"/>.</summary>
    public TweenHandle MoveLocalTo(Transform target, Vector3 localPosition, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Rent(target, TweenKind.LocalPosition, duration, out var handle);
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
        ref var tween = ref Rent(target, TweenKind.LocalEuler, duration, out var handle);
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
        ref var tween = ref Rent(target, TweenKind.LocalEuler, duration, out var handle);
        tween.Axis = (int)axis;
        tween.To = WithAxis(Vector3.Zero, tween.Axis, degrees);
        return handle;
    }

    /// <summary>Tweens the local rotation to <paramref name="localRotation"/> along the shortest arc.</summary>
    public TweenHandle RotateLocalTo(Transform target, Quaternion localRotation, float duration)
    {
        if (!CanStart(target))
            return TweenHandle.None;
        ref var tween = ref Rent(target, TweenKind.LocalRotation, duration, out var handle);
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
        ref var tween = ref Rent(target, TweenKind.LocalPunchY, duration, out var handle);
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
        ref var tween = ref Rent(target, TweenKind.LocalPath, duration, out var handle);
        tween.Control1 = control1;
        tween.Control2 = control2;
        tween.To = end;
        return handle;
    }

    public bool IsRunning(TweenHandle handle) => TryGetSlot(handle, out _);

    /// <summary>Whether any tween of <paramref name="target"/> is running or waiting out its delay.</summary>
    public bool IsTweening(Transform? target) => target is not null && _firstOnTarget.ContainsKey(target);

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
        while (_firstOnTarget.TryGetValue(target, out int slot))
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
        if (TryGetSlot(handle, out int slot) && !_slots[slot].Begun)
            _slots[slot].Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    internal void SetEase(TweenHandle handle, EaseType ease)
    {
        if (TryGetSlot(handle, out int slot))
            _slots[slot].Ease = ease;
    }

    internal void SetLoops(TweenHandle handle, int plays, TweenLoopStyle style)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref _slots[slot];
        tween.Plays = plays < 0 ? TweenHandle.EndlessLoops : Math.Max(plays, 1);
        tween.LoopStyle = style;
    }

    internal void SetRealTime(TweenHandle handle, bool realTime)
    {
        if (TryGetSlot(handle, out int slot) && !_slots[slot].Begun)
            _slots[slot].RealTime = realTime;
    }

    internal void SetCompletion(TweenHandle handle, Action? callback, Action<SceneObject>? callbackWithObject)
    {
        if (!TryGetSlot(handle, out int slot))
            return;
        ref var tween = ref _slots[slot];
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
            ref var tween = ref _slots[entry.Slot];
            if (!tween.InUse || tween.Generation != entry.Generation)
                continue;
            if (tween.Target!.SceneObject.IsDestroyed)
            {
                Release(entry.Slot);
                continue;
            }
            double beginsAt = (tween.RealTime ? tween.CreatedAtReal : tween.CreatedAtScaled) + tween.Delay;
            double elapsed = (tween.RealTime ? realNow : scaledNow) - beginsAt;
            if (elapsed + TimeEpsilon < 0)
            {
                _active[write++] = entry;
                continue;
            }
            if (!tween.Begun)
                Begin(ref tween, entry.Slot);
            if (Play(ref tween, entry.Slot, Math.Max(elapsed, 0)))
            {
                QueueCompletion(ref tween);
                Release(entry.Slot);
            }
            else
            {
                _active[write++] = entry;
            }
        }
        _activeEntryCount = write;
        RunCompletions();
    }

    private static bool CanStart(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return !target.SceneObject.IsDestroyed;
    }

    private static float SanitizeDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>The angle equivalent to <paramref name="current"/> that lies within half a turn of <paramref name="target"/>.</summary>
    private static float NearestEquivalent(float current, float target) => target - MathHelpers.AngleDifference(current, target);

    private static float GetAxis(Vector3 value, int axis) => axis switch
    {
        0 => value.X,
        1 => value.Y,
        _ => value.Z,
    };

    private static Vector3 WithAxis(Vector3 value, int axis, float angle)
    {
        switch (axis)
        {
            case 0:
                value.X = angle;
                break;
            case 1:
                value.Y = angle;
                break;
            default:
                value.Z = angle;
                break;
        }
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Interpolate(Vector3 from, Vector3 to, float share)
    {
        if (share == 1f)
            return to;
        if (share == 0f)
            return from;
        return from + ((to - from) * share);
    }

    private ref TweenSlot Rent(Transform target, TweenKind kind, float duration, out TweenHandle handle)
    {
        int index;
        if (_firstFreeSlot != NoSlot)
        {
            index = _firstFreeSlot;
            _firstFreeSlot = _slots[index].NextOnTarget;
        }
        else
        {
            if (_slotCount == _slots.Length)
                GrowSlots();
            index = _slotCount++;
            _slots[index].Generation = 1;
        }

        ref var tween = ref _slots[index];
        int generation = tween.Generation;
        tween = default;
        tween.Generation = generation;
        tween.InUse = true;
        tween.Kind = kind;
        tween.Target = target;
        tween.Duration = SanitizeDuration(duration);
        tween.Plays = 1;
        tween.Axis = AllAxes;
        tween.CreatedAtScaled = _engine.Time.TimeExact;
        tween.CreatedAtReal = _engine.Time.UnscaledTimeExact;

        ref int first = ref CollectionsMarshal.GetValueRefOrAddDefault(_firstOnTarget, target, out bool targetHasTweens);
        tween.PreviousOnTarget = NoSlot;
        tween.NextOnTarget = targetHasTweens ? first : NoSlot;
        if (targetHasTweens)
            _slots[first].PreviousOnTarget = index;
        first = index;

        AppendActive(new ActiveEntry(index, generation));
        ActiveCount++;
        handle = new TweenHandle(this, index, generation);
        return ref tween;
    }

    private void Release(int index)
    {
        ref var tween = ref _slots[index];
        int previous = tween.PreviousOnTarget;
        int next = tween.NextOnTarget;
        if (previous != NoSlot)
            _slots[previous].NextOnTarget = next;
        else if (next == NoSlot)
            _firstOnTarget.Remove(tween.Target!);
        else
            _firstOnTarget[tween.Target!] = next;
        if (next != NoSlot)
            _slots[next].PreviousOnTarget = previous;

        tween.InUse = false;
        tween.Target = null;
        tween.Completed = null;
        tween.CompletedWithObject = null;
        tween.Generation = tween.Generation == int.MaxValue ? 1 : tween.Generation + 1;
        tween.PreviousOnTarget = NoSlot;
        tween.NextOnTarget = _firstFreeSlot;
        _firstFreeSlot = index;
        ActiveCount--;
    }

    private bool TryGetSlot(TweenHandle handle, out int slot)
    {
        slot = handle.Slot;
        if (!ReferenceEquals(handle.System, this) || (uint)slot >= (uint)_slotCount)
            return false;
        ref var tween = ref _slots[slot];
        return tween.InUse && tween.Generation == handle.Generation;
    }

    private void GrowSlots()
    {
        int size = _slots.Length * 2;
        Array.Resize(ref _slots, size);
        Array.Resize(ref _pathTables, size * ArcLengthTable.Size);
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
            ref var tween = ref _slots[entry.Slot];
            if (tween.InUse && tween.Generation == entry.Generation)
                _active[write++] = entry;
        }
        _activeEntryCount = write;
    }

    /// <summary>Reads the start value now that the delay is over.</summary>
    private void Begin(ref TweenSlot tween, int index)
    {
        var target = tween.Target!;
        switch (tween.Kind)
        {
            case TweenKind.Scale:
                tween.From = target.LocalScale;
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalPunchY:
                tween.From = target.LocalPosition;
                break;
            case TweenKind.LocalEuler:
                var current = target.LocalAngles;
                if (tween.Axis == AllAxes)
                {
                    tween.From = new Vector3(
                        NearestEquivalent(current.X, tween.To.X),
                        NearestEquivalent(current.Y, tween.To.Y),
                        NearestEquivalent(current.Z, tween.To.Z));
                }
                else
                {
                    float angle = GetAxis(tween.To, tween.Axis);
                    tween.From = WithAxis(current, tween.Axis, NearestEquivalent(GetAxis(current, tween.Axis), angle));
                    tween.To = WithAxis(current, tween.Axis, angle);
                }
                break;
            case TweenKind.LocalRotation:
                tween.FromRotation = target.LocalRotation;
                break;
            case TweenKind.LocalPath:
                tween.From = target.LocalPosition;
                ArcLengthTable.Build(PathTable(index), tween.From, tween.Control1, tween.Control2, tween.To);
                break;
        }
        tween.Begun = true;
    }

    /// <summary>Writes the value for <paramref name="elapsed"/> seconds after the tween began; true when it has completed.</summary>
    private bool Play(ref TweenSlot tween, int index, double elapsed)
    {
        bool pingPong = tween.LoopStyle == TweenLoopStyle.PingPong;
        float duration = tween.Duration;
        int plays = tween.Plays;
        if (duration <= 0f || (plays > 0 && elapsed + TimeEpsilon >= (double)duration * plays))
        {
            // A ping-pong with an even number of plays comes home to its start value.
            bool endsAtStart = pingPong && plays > 0 && (plays & 1) == 0;
            Apply(ref tween, index, endsAtStart ? 0f : 1f);
            return true;
        }
        double cycles = elapsed / duration;
        double play = Math.Floor(cycles);
        float withinPlay = (float)(cycles - play);
        bool backward = pingPong && ((long)play & 1L) == 1L;
        Apply(ref tween, index, Easing.Evaluate(tween.Ease, backward ? 1f - withinPlay : withinPlay));
        return false;
    }

    private void Apply(ref TweenSlot tween, int index, float share)
    {
        var target = tween.Target!;
        switch (tween.Kind)
        {
            case TweenKind.Scale:
                target.LocalScale = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalPosition:
                target.LocalPosition = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalEuler:
                target.LocalAngles = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalRotation:
                target.LocalRotation = share == 1f ? tween.ToRotation
                    : share == 0f ? tween.FromRotation
                    : Quaternion.Slerp(tween.FromRotation, tween.ToRotation, share);
                break;
            case TweenKind.LocalPunchY:
                var position = target.LocalPosition;
                position.Y = share == 0f || share == 1f
                    ? tween.From.Y
                    : tween.From.Y + (tween.Amplitude * (1f - share) * MathF.Sin(2f * MathF.PI * tween.Oscillations * share));
                target.LocalPosition = position;
                break;
            case TweenKind.LocalPath:
                target.LocalPosition = share == 1f ? tween.To
                    : share == 0f ? tween.From
                    : ArcLengthTable.PointAt(PathTable(index), tween.From, tween.Control1, tween.Control2, tween.To, share);
                break;
        }
    }

    private Span<float> PathTable(int index) => _pathTables.AsSpan(index * ArcLengthTable.Size, ArcLengthTable.Size);

    private void QueueCompletion(ref TweenSlot tween)
    {
        if (tween.Completed is null && tween.CompletedWithObject is null)
            return;
        if (_completionCount == _completions.Length)
            Array.Resize(ref _completions, _completions.Length * 2);
        _completions[_completionCount++] = new PendingCompletion(tween.Completed, tween.CompletedWithObject, tween.Target!.SceneObject);
    }

    private void RunCompletions()
    {
        int count = _completionCount;
        if (count == 0)
            return;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var completion = _completions[i];
                _completions[i] = default;
                try
                {
                    if (completion.Callback is not null)
                        completion.Callback();
                    else
                        completion.CallbackWithObject!(completion.SceneObject);
                }
                catch (Exception ex)
                {
                    Log.Error($"Exception in the completion callback of a tween on '{completion.SceneObject.Name}': {ex}");
                    if (_engine.ExceptionPolicy == ComponentExceptionPolicy.Rethrow)
                        ExceptionDispatchInfo.Capture(ex).Throw();
                }
            }
        }
        finally
        {
            Array.Clear(_completions, 0, count);
            _completionCount = 0;
        }
    }

    private readonly record struct ActiveEntry(int Slot, int Generation);

    private readonly record struct PendingCompletion(Action? Callback, Action<SceneObject>? CallbackWithObject, SceneObject SceneObject);
}
