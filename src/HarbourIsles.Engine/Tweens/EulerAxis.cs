namespace HarbourIsles.Engine.Tweens;

/// <summary>One of the three local Euler angles of a transform.</summary>
public enum EulerAxis
{
    X,
    Y,
    Z,
}
