namespace HarbourIsles.Engine.Animation;

/// <summary>The movement a <see cref="FlagMotion"/> gives its target while its flag is true.</summary>
public enum FlagMotionKind
{
    /// <summary>Up and down along the vertical axis of the target's parent by the amplitude in local units.</summary>
    Bob,

    /// <summary>To and fro about the target's local forward axis by the amplitude in degrees (a swinging arm).</summary>
    Sway,
}
