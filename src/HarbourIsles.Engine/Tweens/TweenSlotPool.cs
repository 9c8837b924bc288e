using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// The pooled slots tweens live in: a free list of slots, each slot's generation (which tells a
/// handle of the current tween from one of an earlier tween in the same slot), and the list of
/// tweens of each target transform, whose head the transform keeps. Slots grow in steps and are
/// never given back.
/// </summary>
internal sealed class TweenSlotPool
{
    private const int InitialCapacity = 64;
    private const int NoSlot = -1;

    private TweenSlot[] _slots = new TweenSlot[InitialCapacity];
    private int _slotCount;
    private int _firstFreeSlot = NoSlot;

    /// <summary>The slot at <paramref name="index"/>; the reference holds until the next <see cref="Rent"/>.</summary>
    public ref TweenSlot this[int index] => ref _slots[index];

    /// <summary>Slots there is room for before the pool grows; every index handed out is below it.</summary>
    public int Capacity => _slots.Length;

    /// <summary>
    /// Takes a free slot (or a new one) for a tween of <paramref name="target"/> and puts it first in
    /// the target's list. The slot comes cleared, in use, with its generation kept.
    /// </summary>
    public ref TweenSlot Rent(Transform target, out int index)
    {
        if (_firstFreeSlot != NoSlot)
        {
            index = _firstFreeSlot;
            _firstFreeSlot = _slots[index].NextOnTarget;
        }
        else
        {
            if (_slotCount == _slots.Length)
                Grow();
            index = _slotCount++;
            _slots[index].Generation = 1;
        }

        ref var tween = ref _slots[index];
        int generation = tween.Generation;
        tween = default;
        tween.Generation = generation;
        tween.InUse = true;
        tween.Target = target;

        int first = target.FirstTweenSlot;
        tween.PreviousOnTarget = NoSlot;
        tween.NextOnTarget = first;
        if (first != NoSlot)
            _slots[first].PreviousOnTarget = index;
        target.FirstTweenSlot = index;
        return ref tween;
    }

    /// <summary>Frees a slot in use: out of its target's list, onto the free list, its generation one further.</summary>
    public void Release(int index)
    {
        ref var tween = ref _slots[index];
        int previous = tween.PreviousOnTarget;
        int next = tween.NextOnTarget;
        if (previous != NoSlot)
            _slots[previous].NextOnTarget = next;
        else
            tween.Target!.FirstTweenSlot = next;
        if (next != NoSlot)
            _slots[next].PreviousOnTarget = previous;

        tween.InUse = false;
        tween.Target = null;
        tween.Completed = null;
        tween.CompletedWithObject = null;
        tween.Generation = tween.Generation == int.MaxValue ? 1 : tween.Generation + 1;
        tween.PreviousOnTarget = NoSlot;
        tween.NextOnTarget = _firstFreeSlot;
        _firstFreeSlot = index;
    }

    /// <summary>Whether <paramref name="slot"/> still holds the tween of that generation.</summary>
    public bool IsCurrent(int slot, int generation)
    {
        if ((uint)slot >= (uint)_slotCount)
            return false;
        ref var tween = ref _slots[slot];
        return tween.InUse && tween.Generation == generation;
    }

    public bool HasTweens(Transform target) => target.FirstTweenSlot != NoSlot;

    /// <summary>The slot of the target's most recently started tween still in use.</summary>
    public bool TryGetFirst(Transform target, out int slot)
    {
        slot = target.FirstTweenSlot;
        return slot != NoSlot;
    }

    private void Grow() => Array.Resize(ref _slots, _slots.Length * 2);
}
