using System.Collections;

namespace HarbourIsles.Game.Routines;

/// <summary>A reusable wait that keeps the routine waiting while its condition is true; the condition is asked once per step.</summary>
public sealed class CoroutineHelper_WaitWhile : IEnumerator
{
    private Func<bool>? mWaitWhileFunc;

    public object? Current => null;

    /// <summary>Sets the condition and returns this object so it can be yielded directly.</summary>
    public CoroutineHelper_WaitWhile Reset(Func<bool> waitWhileFunc)
    {
        ArgumentNullException.ThrowIfNull(waitWhileFunc);
        mWaitWhileFunc = waitWhileFunc;
        return this;
    }

    /// <summary>True while the routine should keep waiting; a wait without a condition is over at once.</summary>
    public bool MoveNext() => mWaitWhileFunc is not null && mWaitWhileFunc();

    void IEnumerator.Reset()
    {
    }
}
