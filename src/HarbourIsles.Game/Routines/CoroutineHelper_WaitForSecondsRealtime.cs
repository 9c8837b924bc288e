using System.Collections;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// A reusable wait on real time, unaffected by the time scale: it keeps the routine waiting until
/// strictly more than the given real seconds have passed since <see cref="Reset(float)"/>.
/// </summary>
public sealed class CoroutineHelper_WaitForSecondsRealtime : IEnumerator
{
    private float mBeginTime;
    private float mWaitSecondsTime;

    public object? Current => null;

    /// <summary>Starts the wait now and returns this object so it can be yielded directly.</summary>
    public CoroutineHelper_WaitForSecondsRealtime Reset(float waitSecondTime)
    {
        mBeginTime = Now;
        mWaitSecondsTime = waitSecondTime;
        return this;
    }

    /// <summary>True while the routine should keep waiting.</summary>
    public bool MoveNext() => Now - mBeginTime <= mWaitSecondsTime;

    void IEnumerator.Reset()
    {
    }

    private static float Now => GameProcess.Engine?.Time.UnscaledTime ?? 0f;
}
