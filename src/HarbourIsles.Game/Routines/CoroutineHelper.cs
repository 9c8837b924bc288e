using System.Collections;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// Timed routines that belong to no particular component: they run on the hidden
/// <see cref="CoroutineRunner"/>, which survives scene loads. The one-call helpers take their wait
/// objects from pools of 100 each so that repeated use allocates only the small routine itself, and
/// <see cref="CoroutineCount"/> keeps a live count of started routines for the debug overlay.
/// </summary>
public static class CoroutineHelper
{
    private const int DefaultPoolSize = 100;

    private static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSecondsRealtime> mPool_WaitForSecondsRealtime = null!;
    private static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSeconds> mPool_WaitForSeconds = null!;
    private static CoroutineHelper_SimplePool<CoroutineHelper_WaitUntil> mPool_WaitUntil = null!;
    private static CoroutineHelper_SimplePool<CoroutineHelper_WaitWhile> mPool_WaitWhile = null!;
    private static CoroutineHelper_Factory mFactory = null!;
    private static long mCoroutineCount;

    static CoroutineHelper()
    {
        CreateState();
    }

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSecondsRealtime> Pool_WaitForSecondsRealtime => mPool_WaitForSecondsRealtime;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSeconds> Pool_WaitForSeconds => mPool_WaitForSeconds;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitUntil> Pool_WaitUntil => mPool_WaitUntil;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitWhile> Pool_WaitWhile => mPool_WaitWhile;

    public static CoroutineHelper_Factory Factory => mFactory;

    /// <summary>Routines started here that have taken their first step and have neither ended nor been stopped.</summary>
    public static long CoroutineCount => mCoroutineCount;

    /// <summary>Idle wait objects in the four pools together.</summary>
    public static long PoolTotalSize =>
        (long)mPool_WaitForSecondsRealtime.QueueCount + mPool_WaitForSeconds.QueueCount + mPool_WaitUntil.QueueCount + mPool_WaitWhile.QueueCount;

    /// <summary>The component the helper's routines run on, for callers that need one; none while the application is not running.</summary>
    public static CoroutineRunner? GetCoroutineRunner() => CoroutineRunner.Instance;

    /// <summary>
    /// Starts <paramref name="routine"/> on the runner, counted while it runs. Returns
    /// <see cref="RoutineHandle.None"/> with an error line when the application is not running.
    /// </summary>
    public static RoutineHandle StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = CoroutineRunner.Instance;
        if (runner is null)
        {
            Log.Error("CoroutineHelper: routine not started, the application is not running.");
            return RoutineHandle.None;
        }
        return runner.StartRoutine(CoroutineStatistics(routine));
    }

    /// <summary>Stops a routine started here; stopping one that already ended or was stopped leaves the count alone.</summary>
    public static void StopCoroutine(RoutineHandle routine)
    {
        var runner = CoroutineRunner.Existing;
        if (runner is null)
            return;
        // Only a live routine is still counted, so a second stop or a stop after the end must not count down again.
        if (runner.Engine.Routines.IsRunning(routine))
            mCoroutineCount--;
        runner.StopRoutine(routine);
    }

    /// <summary>Calls <paramref name="action"/> on the next frame.</summary>
    public static RoutineHandle DelayNextFrameInvoke(Action? action) => StartCoroutine(DelayFrameFunc(action));

    /// <summary>Calls <paramref name="action"/> once strictly more than <paramref name="seconds"/> of game time (or real time) have passed.</summary>
    public static RoutineHandle DelayInvoke(Action? action, float seconds, bool ignoreTimeScale) =>
        StartCoroutine(DelaySecondsFunc(action, seconds, ignoreTimeScale));

    /// <summary>Calls <paramref name="action"/> once <paramref name="condition"/> returns true; the condition is asked once per frame.</summary>
    public static RoutineHandle WaitUntil(Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return StartCoroutine(WaitUntilFunc(condition, action));
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="condition"/> returns false; the condition is asked once per frame.</summary>
    public static RoutineHandle WaitWhile(Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return StartCoroutine(WaitWhileFunc(condition, action));
    }

    /// <summary>Returns the helper to its program-start state: fresh pools and factory, count 0, runner forgotten.</summary>
    public static void ResetProcessWideState()
    {
        CreateState();
        mCoroutineCount = 0;
        CoroutineRunner.Forget();
    }

    private static void CreateState()
    {
        mPool_WaitForSecondsRealtime = new(DefaultPoolSize, static () => new CoroutineHelper_WaitForSecondsRealtime());
        mPool_WaitForSeconds = new(DefaultPoolSize, static () => new CoroutineHelper_WaitForSeconds());
        mPool_WaitUntil = new(DefaultPoolSize, static () => new CoroutineHelper_WaitUntil());
        mPool_WaitWhile = new(DefaultPoolSize, static () => new CoroutineHelper_WaitWhile());
        mFactory = new CoroutineHelper_Factory();
    }

    private static IEnumerator CoroutineStatistics(IEnumerator routine)
    {
        mCoroutineCount++;
        yield return routine;
        mCoroutineCount--;
    }

    private static IEnumerator DelayFrameFunc(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    private static IEnumerator DelaySecondsFunc(Action? action, float seconds, bool ignoreTimeScale)
    {
        if (ignoreTimeScale)
        {
            var pool = mPool_WaitForSecondsRealtime;
            var wait = pool.Spawn().Reset(seconds);
            yield return wait;
            InvokeThenReturn(action, pool, wait);
        }
        else
        {
            var pool = mPool_WaitForSeconds;
            var wait = pool.Spawn().Reset(seconds);
            yield return wait;
            InvokeThenReturn(action, pool, wait);
        }
    }

    private static IEnumerator WaitUntilFunc(Func<bool> condition, Action? action)
    {
        var pool = mPool_WaitUntil;
        var wait = pool.Spawn().Reset(condition);
        yield return wait;
        InvokeThenReturn(action, pool, wait);
    }

    private static IEnumerator WaitWhileFunc(Func<bool> condition, Action? action)
    {
        var pool = mPool_WaitWhile;
        var wait = pool.Spawn().Reset(condition);
        yield return wait;
        InvokeThenReturn(action, pool, wait);
    }

    // The wait object goes back only after the action, and also when the action throws, so the pool never leaks.
    private static void InvokeThenReturn<T>(Action? action, CoroutineHelper_SimplePool<T> pool, T wait)
    {
        try
        {
            action?.Invoke();
        }
        finally
        {
            pool.Despawn(wait);
        }
    }
}
