using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// One pooled tween's lasting part: its generation, its callbacks, its place in its target's list
/// and the settings read only when it starts, begins or for the rarer kinds. What every frame reads
/// is in its <see cref="RunningTween"/>.
/// </summary>
internal struct TweenSlot
{
    /// <summary>Rises each time the slot is freed, so handles of an earlier tween no longer match.</summary>
    public int Generation;
    public bool InUse;
    public Transform? Target;
    public float Delay;
    public double CreatedAtScaled;
    public double CreatedAtReal;

    /// <summary>The Euler axis a single-axis rotation turns (0..2), or −1 for all three.</summary>
    public int Axis;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public float Amplitude;
    public int Oscillations;
    public Action? Completed;
    public Action<SceneObject>? CompletedWithObject;

    /// <summary>Neighbours among the tweens of the same target (−1 at the ends); <see cref="NextOnTarget"/> links free slots.</summary>
    public int PreviousOnTarget;
    public int NextOnTarget;
}
