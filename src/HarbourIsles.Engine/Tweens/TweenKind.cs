namespace HarbourIsles.Engine.Tweens;

/// <summary>What a tween animates.</summary>
internal enum TweenKind
{
    Scale,
    LocalPosition,
    LocalEuler,
    LocalRotation,
    LocalPunchY,
    LocalPath,
}
