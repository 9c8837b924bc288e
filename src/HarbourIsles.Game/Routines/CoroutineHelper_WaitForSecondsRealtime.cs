using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Routines;

/// <summary>A reusable wait on real time, unaffected by the time scale.</summary>
public sealed class CoroutineHelper_WaitForSecondsRealtime : CoroutineHelper_SecondsWait<CoroutineHelper_WaitForSecondsRealtime>
{
    protected override float Now => GameProcess.Engine?.Time.UnscaledTime ?? 0f;
}
