using System.Collections;

namespace HarbourIsles.Game.Routines;

/// <summary>A reusable wait that keeps the routine waiting while its condition is false; the condition is asked once per step.</summary>
public sealed class CoroutineHelper_WaitUntil : IEnumerator
{
    private Func<bool>? mWaitUntilFunc;

    public object? Current => null;

    /// <summary>Sets the condition and returns this object so it can be yielded directly.</summary>
    public CoroutineHelper_WaitUntil Reset(Func<bool> waitUntilFunc)
    {
        ArgumentNullException.ThrowIfNull(waitUntilFunc);
        mWaitUntilFunc = waitUntilFunc;
        return this;
    }

    /// <summary>True while the routine should keep waiting; a wait without a condition is over at once.</summary>
    public bool MoveNext() => mWaitUntilFunc is not null && !mWaitUntilFunc();

    void IEnumerator.Reset()
    {
    }
}
