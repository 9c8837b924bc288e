namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// The components registered for one kind of per-frame callback, in registration order.
/// Removal leaves a hole that is closed after the walk, so removing or adding during a walk
/// never shifts the entries being walked; entries added during a walk are first called next time.
/// </summary>
internal sealed class CallbackList
{
    private readonly CallbackKind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walkDepth;

    public CallbackList(CallbackKind kind)
    {
        _kind = kind;
    }

    /// <summary>Slots in use including holes; walk 0..Count-1 and skip nulls.</summary>
    public int Count => _count;

    public int LiveCount => _count - _holes;

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walkDepth == 0)
            CompactIfWorthIt();
    }

    public void BeginWalk() => _walkDepth++;

    public void EndWalk()
    {
        _walkDepth--;
        if (_walkDepth == 0)
            CompactIfWorthIt();
    }

    private void CompactIfWorthIt()
    {
        // Compacting only once holes are a good share of the list keeps mass removal linear.
        if (_holes == 0 || _holes * 4 < _count)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            SlotOf(c) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private ref int SlotOf(Component component)
    {
        switch (_kind)
        {
            case CallbackKind.Frame:
                return ref component.Slots.Frame;
            case CallbackKind.PhysicsStep:
                return ref component.Slots.PhysicsStep;
            case CallbackKind.LateFrame:
                return ref component.Slots.LateFrame;
            default:
                return ref component.Slots.ImmediateGui;
        }
    }
}
