using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Routines;

/// <summary>A reusable wait on scaled game time (frozen while the time scale is 0).</summary>
public sealed class CoroutineHelper_WaitForSeconds : CoroutineHelper_SecondsWait<CoroutineHelper_WaitForSeconds>
{
    protected override float Now => GameProcess.Engine?.Time.Time ?? 0f;
}
