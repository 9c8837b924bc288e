using System.Collections;
using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// Records the handles of routines started through it so that their owner can stop them all in one
/// call. Handles stay recorded until stopped through the group, also after their routines ended.
/// </summary>
public sealed class CoroutineGroup
{
    private readonly List<RoutineHandle> mCoroutineList;

    internal CoroutineGroup(int capacity)
    {
        mCoroutineList = new List<RoutineHandle>(capacity);
    }

    /// <summary>Handles recorded by the group.</summary>
    public int CoroutineCount => mCoroutineList.Count;

    public RoutineHandle StartCoroutine(IEnumerator routine) => Record(CoroutineHelper.StartCoroutine(routine));

    public RoutineHandle DelayNextFrameInvoke(Action? action) => Record(CoroutineHelper.DelayNextFrameInvoke(action));

    public RoutineHandle DelayInvoke(Action? action, float seconds, bool ignoreTimeScale) =>
        Record(CoroutineHelper.DelayInvoke(action, seconds, ignoreTimeScale));

    public RoutineHandle WaitUntil(Func<bool> condition, Action? action) => Record(CoroutineHelper.WaitUntil(condition, action));

    public RoutineHandle WaitWhile(Func<bool> condition, Action? action) => Record(CoroutineHelper.WaitWhile(condition, action));

    /// <summary>Forgets the handle if the group recorded it, and stops it through the helper in any case.</summary>
    public void StopCoroutine(RoutineHandle routine)
    {
        mCoroutineList.Remove(routine);
        CoroutineHelper.StopCoroutine(routine);
    }

    /// <summary>Stops every recorded handle in start order and forgets them all.</summary>
    public void StopAllCoroutines()
    {
        for (int i = 0; i < mCoroutineList.Count; i++)
            CoroutineHelper.StopCoroutine(mCoroutineList[i]);
        mCoroutineList.Clear();
    }

    private RoutineHandle Record(RoutineHandle handle)
    {
        mCoroutineList.Add(handle);
        return handle;
    }
}
