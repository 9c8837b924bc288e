using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// Names a started tween and configures it in a chain:
/// <c>engine.Tweens.ScaleTo(t, Vector3.One, 0.3f).Delayed(0.4f).Eased(EaseType.InOutSine).OnRealTime()</c>.
/// The generation makes an old handle harmless: once its tween has ended, every call on it does
/// nothing, even when a later tween reuses the same pooled slot. The default value names no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    /// <summary>The play count that loops for ever.</summary>
    public const int EndlessLoops = -1;

    private readonly TweenSystem? _system;

    internal TweenHandle(TweenSystem system, int slot, int generation)
    {
        _system = system;
        Slot = slot;
        Generation = generation;
    }

    public static TweenHandle None => default;

    public bool IsNone => _system is null;

    /// <summary>True while the tween waits out its delay or plays; false once it completed or was cancelled.</summary>
    public bool IsRunning => _system is not null && _system.IsRunning(this);

    internal int Slot { get; }

    internal int Generation { get; }

    internal TweenSystem? System => _system;

    /// <summary>
    /// Waits <paramref name="seconds"/> (on the tween's clock) before the tween begins and reads its
    /// start value. Ignored once the tween has begun.
    /// </summary>
    public TweenHandle Delayed(float seconds)
    {
        _system?.SetDelay(this, seconds);
        return this;
    }

    public TweenHandle Eased(EaseType ease)
    {
        _system?.SetEase(this, ease);
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="plays"/> times in all (<see cref="EndlessLoops"/> for ever; 0 counts
    /// as 1). With <see cref="TweenLoopStyle.PingPong"/> each direction is one play, so 2 goes there and back.
    /// </summary>
    public TweenHandle Looped(int plays, TweenLoopStyle style = TweenLoopStyle.Restart)
    {
        _system?.SetLoops(this, plays, style);
        return this;
    }

    /// <summary>Runs on real time, which goes on while the time scale is 0. Ignored once the tween has begun.</summary>
    public TweenHandle OnRealTime(bool realTime = true)
    {
        _system?.SetRealTime(this, realTime);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once when the tween completes (never when cancelled or its object was destroyed).</summary>
    public TweenHandle WhenDone(Action callback)
    {
        _system?.SetCompletion(this, callback, null);
        return this;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with the tweened object once when the tween completes. Keep the
    /// delegate in a field and many tweens share it without a closure each.
    /// </summary>
    public TweenHandle WhenDone(Action<SceneObject> callback)
    {
        _system?.SetCompletion(this, null, callback);
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel() => _system?.Cancel(this);

    public bool Equals(TweenHandle other) =>
        ReferenceEquals(_system, other._system) && Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
