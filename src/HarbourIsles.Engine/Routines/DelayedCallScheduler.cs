using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Routines;

/// <summary>
/// "Run this operation of the component N seconds of game time later". Calls fire in the routine
/// phase in the order they were scheduled, also while the component's object is inactive, and are
/// dropped when the component is destroyed. A call scheduled from inside a call fires on a later frame.
/// <para>The entries sit in one array in scheduling order. Each component chains its own entries
/// (newest first), so cancelling them reads only those; a cancelled or fired entry is left as a
/// hole and the holes are closed once per frame, after the calls, so unloading many components
/// costs each one its own entries and not a pass over everyone's.</para>
/// </summary>
public sealed class DelayedCallScheduler
{
    private const double TimeEpsilon = 1e-6;

    private readonly GameEngine _engine;
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int _live;
    private bool _ticking;

    internal DelayedCallScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCount => _live;

    public void Schedule(Component owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        ref var slots = ref owner.Slots;
        // Without live calls the chain holds only holes, which the next compaction drops anyway.
        if (slots.DelayedCallCount == 0)
            slots.FirstDelayedCall = -1;
        _entries[_count] = new Entry
        {
            Owner = owner,
            Action = action,
            Due = _engine.Time.TimeExact + seconds,
            NextOfOwner = slots.FirstDelayedCall,
        };
        slots.FirstDelayedCall = _count;
        slots.DelayedCallCount++;
        _count++;
        _live++;
    }

    public void CancelAll(Component owner)
    {
        ref var slots = ref owner.Slots;
        for (int i = slots.FirstDelayedCall; i >= 0 && slots.DelayedCallCount > 0; i = _entries[i].NextOfOwner)
        {
            if (_entries[i].Action is not null)
                Remove(i);
        }
    }

    internal void Tick()
    {
        if (_count == 0)
            return;
        _ticking = true;
        double now = _engine.Time.TimeExact + TimeEpsilon;
        // Calls scheduled by these calls are appended and wait for a later frame.
        int count = _count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ref var entry = ref _entries[i];
                if (entry.Action is null)
                    continue;
                if (entry.Owner.IsDestroyed)
                {
                    Remove(i);
                    continue;
                }
                if (now < entry.Due)
                    continue;
                var owner = entry.Owner;
                var action = entry.Action;
                Remove(i);
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    _engine.ReportComponentException(owner, "delayed call", ex);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        Compact();
    }

    /// <summary>Leaves a hole; the owner's chain still runs through it until the next compaction.</summary>
    private void Remove(int index)
    {
        ref var entry = ref _entries[index];
        entry.Owner.Slots.DelayedCallCount--;
        entry.Action = null;
        _live--;
    }

    /// <summary>Closes the holes, keeping the order, and links each owner's surviving entries again.</summary>
    private void Compact()
    {
        if (_ticking || _live == _count)
            return;
        var entries = _entries;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (entries[read].Action is null)
                continue;
            entries[read].Owner.Slots.FirstDelayedCall = -1;
            entries[write++] = entries[read];
        }
        for (int i = 0; i < write; i++)
        {
            ref var slots = ref entries[i].Owner.Slots;
            entries[i].NextOfOwner = slots.FirstDelayedCall;
            slots.FirstDelayedCall = i;
        }
        Array.Clear(entries, write, _count - write);
        _count = write;
    }

    private struct Entry
    {
        public Component Owner;
        public Action? Action;
        public double Due;
        public int NextOfOwner;
    }
}
