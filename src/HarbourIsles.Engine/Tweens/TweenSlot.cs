using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>One pooled tween: its settings, the values it runs between and its place in its target's list.</summary>
internal struct TweenSlot
{
    /// <summary>Rises each time the slot is freed, so handles and list entries of an earlier tween no longer match.</summary>
    public int Generation;
    public bool InUse;

    /// <summary>Whether the start value has been read (the delay is over).</summary>
    public bool Begun;
    public TweenKind Kind;
    public Transform? Target;
    public float Duration;
    public float Delay;
    public EaseType Ease;

    /// <summary>How many times the tween plays; negative for ever.</summary>
    public int Plays;
    public TweenLoopStyle LoopStyle;
    public bool RealTime;
    public double CreatedAtScaled;
    public double CreatedAtReal;

    /// <summary>Start and end values (scale, position, Euler degrees, the path's ends; the punch's rest position in From).</summary>
    public Vector3 From;
    public Vector3 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Vector3 Control1;
    public Vector3 Control2;

    /// <summary>The Euler axis a single-axis rotation turns (0..2), or −1 for all three.</summary>
    public int Axis;
    public float Amplitude;
    public int Oscillations;
    public Action? Completed;
    public Action<SceneObject>? CompletedWithObject;

    /// <summary>Neighbours among the tweens of the same target (−1 at the ends); <see cref="NextOnTarget"/> links free slots.</summary>
    public int PreviousOnTarget;
    public int NextOnTarget;
}
