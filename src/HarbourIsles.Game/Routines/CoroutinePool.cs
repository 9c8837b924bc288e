using System.Collections;
using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// Runs many short routines on a fixed number of long-lived runner routines, the slots, so the
/// number of scheduler routines stays bounded. Each routine gets a 64-bit identifier; when every
/// slot is busy it waits in a first-in first-out queue. A routine handed to an idle slot takes its
/// first step on the slot's next resume, at the earliest on the frame after the hand-over.
/// </summary>
public sealed class CoroutinePool
{
    private const long LastIssuedID = long.MaxValue - 1;

    private CoroutineTeminator? mCoroutineTeminator;
    private CoroutineCreator? mCoroutineCreator;
    private readonly CoroutineInfo[] mCoroutinesArray;
    private readonly List<CoroutineQueueItem> mWaitQueue;
    private long mCoroutineIDAccumulator;
    private bool mIsInitialized;

    // Made once so that restarting a slot hands out the same queue check without allocating.
    private readonly Action mDetectTaskWaitCoroutine;

    internal CoroutinePool(int poolSize, int waitQueueCapacity)
    {
        mCoroutinesArray = new CoroutineInfo[poolSize];
        mWaitQueue = new List<CoroutineQueueItem>(waitQueueCapacity);
        mCoroutineIDAccumulator = long.MinValue;
        mDetectTaskWaitCoroutine = DetectTaskWaitCoroutine;
    }

    public bool IsInitialized => mIsInitialized;

    public int PoolSize => mCoroutinesArray.Length;

    /// <summary>Routines waiting in the queue for a free slot.</summary>
    public int CoroutineWaitQueueCount => mWaitQueue.Count;

    public bool HasCoroutineRuning => GetRuningCoroutineCount() > 0;

    public bool HasCoroutineIdle => GetRuningCoroutineCount() < PoolSize;

    /// <summary>The next identifier to issue; tests move it near the top to see the wrap.</summary>
    internal long CoroutineIDAccumulator
    {
        get => mCoroutineIDAccumulator;
        set => mCoroutineIDAccumulator = value;
    }

    /// <summary>
    /// Starts one runner routine per slot. Without a creator they start through
    /// <see cref="CoroutineHelper.StartCoroutine"/>, without a terminator they stop through
    /// <see cref="CoroutineHelper.StopCoroutine"/>. Call it once, before anything else.
    /// </summary>
    public void Initialization(CoroutineCreator? customCoroutineCreator, CoroutineTeminator? customCoroutineTeminator)
    {
        if (mIsInitialized)
            throw new InvalidOperationException("The routine pool is already initialised.");
        mCoroutineCreator = customCoroutineCreator ?? CoroutineHelper.StartCoroutine;
        mCoroutineTeminator = customCoroutineTeminator ?? CoroutineHelper.StopCoroutine;
        for (int i = 0; i < mCoroutinesArray.Length; i++)
        {
            var task = new Task();
            task.Init();
            task.OnTaskFinished = mDetectTaskWaitCoroutine;
            var handle = mCoroutineCreator(task.Tick());
            mCoroutinesArray[i] = new CoroutineInfo(handle, task);
        }
        mIsInitialized = true;
    }

    /// <summary>Hands the routine to the first idle slot, or queues it when every slot is busy.</summary>
    public CoroutineExecuteResult StartCoroutine(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        EnsureInitialized();
        long coroutineID = IssueCoroutineID();
        int slot = FindIdleSlot();
        if (slot >= 0)
        {
            mCoroutinesArray[slot].Task.SetTask(enumerator, coroutineID);
            return new CoroutineExecuteResult(coroutineID, ExecuteResultEnum.ImmediateExecute);
        }
        mWaitQueue.Add(new CoroutineQueueItem(coroutineID, enumerator));
        return new CoroutineExecuteResult(coroutineID, ExecuteResultEnum.QueueWait);
    }

    /// <summary>Runs the routine in an idle slot, or, with every slot busy, directly outside the pool where it cannot be stopped by identifier.</summary>
    public void TryStartCoroutineInPool(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        EnsureInitialized();
        if (FindIdleSlot() >= 0)
            StartCoroutine(enumerator);
        else
            mCoroutineCreator!(enumerator);
    }

    /// <summary>
    /// Removes a queued routine, or asks a running one to stop: it still takes its next step and is
    /// dropped after it. False when no queued or running routine has that identifier.
    /// </summary>
    public bool StopCoroutine(long coroutineID)
    {
        if (RemoveQueued(coroutineID))
            return true;
        int slot = FindBusySlot(coroutineID);
        if (slot < 0)
            return false;
        mCoroutinesArray[slot].Task.Abort();
        return true;
    }

    /// <summary>Removes a queued routine, or stops a running one before its next step by restarting its slot.</summary>
    public void ImmediateStopCoroutine(long coroutineID)
    {
        if (RemoveQueued(coroutineID))
            return;
        int slot = FindBusySlot(coroutineID);
        if (slot < 0)
            return;
        RestartSlot(slot);
        // The freed slot takes a queued routine now; otherwise the queue could stall with a slot standing idle.
        DetectTaskWaitCoroutine();
    }

    /// <summary>Restarts every slot, busy or idle, and empties the queue.</summary>
    public void ImmediateStopAllCoroutines()
    {
        EnsureInitialized();
        for (int i = 0; i < mCoroutinesArray.Length; i++)
            RestartSlot(i);
        mWaitQueue.Clear();
    }

    /// <summary>Slots running a routine.</summary>
    public int GetRuningCoroutineCount()
    {
        int busy = 0;
        for (int i = 0; i < mCoroutinesArray.Length; i++)
        {
            var task = mCoroutinesArray[i].Task;
            if (task is not null && !task.IsIdle)
                busy++;
        }
        return busy;
    }

    /// <summary>Slots without a routine.</summary>
    public int GetIdleCoroutineCount() => PoolSize - GetRuningCoroutineCount();

    private long IssueCoroutineID()
    {
        long coroutineID = mCoroutineIDAccumulator;
        if (coroutineID == LastIssuedID)
            mCoroutineIDAccumulator = long.MinValue;
        mCoroutineIDAccumulator++;
        return coroutineID;
    }

    /// <summary>Gives the oldest queued routine, under its own identifier, to the first idle slot.</summary>
    private void DetectTaskWaitCoroutine()
    {
        if (mWaitQueue.Count == 0)
            return;
        int slot = FindIdleSlot();
        if (slot < 0)
            return;
        var item = mWaitQueue[0];
        mWaitQueue.RemoveAt(0);
        mCoroutinesArray[slot].Task.SetTask(item.Enumerator, item.CoroutineID);
    }

    private void RestartSlot(int slot)
    {
        var info = mCoroutinesArray[slot];
        mCoroutineTeminator!(info.Coroutine);
        info.Task.Init();
        info.Task.OnTaskFinished = mDetectTaskWaitCoroutine;
        var handle = mCoroutineCreator!(info.Task.Tick());
        mCoroutinesArray[slot] = new CoroutineInfo(handle, info.Task);
    }

    private bool RemoveQueued(long coroutineID)
    {
        for (int i = 0; i < mWaitQueue.Count; i++)
        {
            if (mWaitQueue[i].CoroutineID == coroutineID)
            {
                mWaitQueue.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private int FindIdleSlot()
    {
        for (int i = 0; i < mCoroutinesArray.Length; i++)
        {
            var task = mCoroutinesArray[i].Task;
            if (task is not null && task.IsIdle)
                return i;
        }
        return -1;
    }

    private int FindBusySlot(long coroutineID)
    {
        for (int i = 0; i < mCoroutinesArray.Length; i++)
        {
            var task = mCoroutinesArray[i].Task;
            if (task is not null && !task.IsIdle && task.CurrentCoroutineID == coroutineID)
                return i;
        }
        return -1;
    }

    private void EnsureInitialized()
    {
        if (!mIsInitialized)
            throw new InvalidOperationException("The routine pool is used before Initialization.");
    }

    private readonly record struct CoroutineQueueItem(long CoroutineID, IEnumerator Enumerator);

    private readonly record struct CoroutineInfo(RoutineHandle Coroutine, Task Task);

    /// <summary>One slot: steps whatever routine it is given from its endless <see cref="Tick"/> routine.</summary>
    private sealed class Task
    {
        private long mCurrentTaskID;
        private IEnumerator? mCurrentTask;
        private bool mHasAbortRequire;
        public Action? OnTaskFinished;

        // Raised by Init so that a runner routine replaced by a restart never touches the slot again.
        private int mTickGeneration;

        public bool IsIdle => mCurrentTask is null;

        public long? CurrentCoroutineID => mCurrentTask is null ? null : mCurrentTaskID;

        public void Init()
        {
            mCurrentTask = null;
            mHasAbortRequire = false;
            mTickGeneration++;
        }

        public void SetTask(IEnumerator task, long taskID)
        {
            mCurrentTask = task;
            mCurrentTaskID = taskID;
        }

        public void Abort() => mHasAbortRequire = true;

        public IEnumerator Tick()
        {
            int generation = mTickGeneration;
            while (true)
            {
                if (mCurrentTask is null)
                {
                    yield return null;
                    if (generation != mTickGeneration)
                        yield break;
                    continue;
                }

                var routine = mCurrentTask;
                while (true)
                {
                    bool more = routine.MoveNext();
                    // The step may have stopped its own slot at once; the restarted slot is no longer ours.
                    if (generation != mTickGeneration)
                        yield break;
                    if (!more)
                        break;
                    if (mHasAbortRequire)
                        break;
                    yield return routine.Current;
                    if (generation != mTickGeneration)
                        yield break;
                }

                mCurrentTask = null;
                // A stop requested for a routine that ended on its own must not drop the slot's next routine.
                mHasAbortRequire = false;
                OnTaskFinished?.Invoke();
                yield return null;
                if (generation != mTickGeneration)
                    yield break;
            }
        }
    }
}
