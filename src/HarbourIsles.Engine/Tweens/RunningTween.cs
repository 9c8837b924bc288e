using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// What the frame reads of a tween to advance it, kept in an array in start order apart from its
/// slot (callbacks, links, rarely used settings), so that the walk over thousands of tweens reads
/// memory in order. <see cref="Target"/> is null once the tween has ended: the entry is a hole
/// until the list is closed up.
/// </summary>
internal struct RunningTween
{
    public Transform? Target;

    /// <summary>When the delay ends, on the tween's own clock (scaled or real game time).</summary>
    public double BeginsAt;

    /// <summary>Start and end values (scale, position, Euler degrees, the path's ends; the punch's rest position in From).</summary>
    public Vector3 From;
    public Vector3 To;
    public Vector3 Control1;
    public Vector3 Control2;
    public float Duration;

    /// <summary>How many times the tween plays; negative for ever.</summary>
    public int Plays;

    /// <summary>The slot holding the rest of the tween.</summary>
    public int Slot;
    public EaseType Ease;
    public TweenLoopStyle LoopStyle;
    public TweenKind Kind;
    public bool RealTime;

    /// <summary>Whether the start value has been read (the delay is over).</summary>
    public bool Begun;

    /// <summary>A path tween's lengths along its curve, filled when it begins.</summary>
    public ArcLengths PathLengths;
}
