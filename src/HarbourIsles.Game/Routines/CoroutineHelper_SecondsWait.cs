using System.Collections;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// A reusable wait on a clock: yielded from a routine, it keeps the routine waiting until strictly
/// more than the given seconds have passed on that clock since <see cref="Reset(float)"/>.
/// </summary>
public abstract class CoroutineHelper_SecondsWait<TSelf> : IEnumerator where TSelf : CoroutineHelper_SecondsWait<TSelf>
{
    private float mBeginTime;
    private float mWaitSecondsTime;

    public object? Current => null;

    /// <summary>The clock the wait reads, in seconds.</summary>
    protected abstract float Now { get; }

    /// <summary>Starts the wait now and returns this object so it can be yielded directly.</summary>
    public TSelf Reset(float waitSecondTime)
    {
        mBeginTime = Now;
        mWaitSecondsTime = waitSecondTime;
        return (TSelf)this;
    }

    /// <summary>True while the routine should keep waiting.</summary>
    public bool MoveNext() => Now - mBeginTime <= mWaitSecondsTime;

    void IEnumerator.Reset()
    {
    }
}
