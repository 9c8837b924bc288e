using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Routines;

/// <summary>
/// "Run this operation of the component N seconds of game time later". Calls fire in the routine
/// phase in the order they were scheduled, also while the component's object is inactive, and are
/// dropped when the component is destroyed. A call scheduled from inside a call fires on a later frame.
/// </summary>
public sealed class DelayedCallScheduler
{
    private const double TimeEpsilon = 1e-6;

    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();
    private bool _ticking;
    private int _removed;

    internal DelayedCallScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCount => _entries.Count;

    public void Schedule(Component owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        owner.Slots.DelayedCallCount++;
        _entries.Add(new Entry(owner, action, _engine.Time.TimeExact + seconds));
    }

    public void CancelAll(Component owner)
    {
        if (owner.Slots.DelayedCallCount == 0)
            return;
        for (int i = 0; i < _entries.Count && owner.Slots.DelayedCallCount > 0; i++)
        {
            if (_entries[i].Action is not null && ReferenceEquals(_entries[i].Owner, owner))
                Remove(i);
        }
        if (!_ticking)
            Compact();
    }

    internal void Tick()
    {
        if (_entries.Count == 0)
            return;
        _ticking = true;
        double now = _engine.Time.TimeExact + TimeEpsilon;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = _entries[i];
            if (entry.Action is null)
                continue;
            if (entry.Owner.IsDestroyed)
            {
                Remove(i);
                continue;
            }
            if (now < entry.Due)
                continue;
            Remove(i);
            try
            {
                entry.Action();
            }
            catch (Exception ex)
            {
                _engine.ReportComponentException(entry.Owner, "delayed call", ex);
            }
        }
        _ticking = false;
        Compact();
    }

    private void Remove(int index)
    {
        _entries[index].Owner.Slots.DelayedCallCount--;
        _entries[index] = default;
        _removed++;
    }

    private void Compact()
    {
        if (_removed == 0)
            return;
        _removed = 0;
        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            if (_entries[read].Action is null)
                continue;
            _entries[write++] = _entries[read];
        }
        if (write < _entries.Count)
            _entries.RemoveRange(write, _entries.Count - write);
    }

    private readonly record struct Entry(Component Owner, Action? Action, double Due);
}
