namespace HarbourIsles.Engine.Tweens;

/// <summary>What a tween animates.</summary>
internal enum TweenKind : byte
{
    Scale,
    LocalPosition,
    LocalEuler,
    LocalRotation,
    LocalPunchY,
    LocalPath,
}
