using System.Collections;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// A reusable wait on scaled game time: yielded from a routine, it keeps the routine waiting until
/// strictly more than the given seconds have passed since <see cref="Reset(float)"/>.
/// </summary>
public sealed class CoroutineHelper_WaitForSeconds : IEnumerator
{
    private float mBeginTime;
    private float mWaitSecondsTime;

    public object? Current => null;

    /// <summary>Starts the wait now and returns this object so it can be yielded directly.</summary>
    public CoroutineHelper_WaitForSeconds Reset(float waitSecondTime)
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

    private static float Now => GameProcess.Engine?.Time.Time ?? 0f;
}
