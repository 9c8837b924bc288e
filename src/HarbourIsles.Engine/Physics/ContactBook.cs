using System.Runtime.CompilerServices;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Keeps the contacts between trigger volumes and delivers their begins and ends. The broadphase
/// reports each overlapping pair it finds; at the end of a pass the pairs not found again end,
/// the new ones begin, and the queued events go to the components of both objects, ended ones
/// first, each group in ascending pair order (see <see cref="PhysicsWorld"/>).
/// </summary>
internal sealed class ContactBook
{
    // Written in place of a pass number for a pair of statics: no pass finds it again, only removing a volume ends it.
    private const int StaticPairMark = int.MinValue;
    private const int InitialTableBits = 6;

    private readonly GameEngine _engine;
    private readonly PairKeyBuffer _begun = new();
    private readonly PairKeyBuffer _ended = new();

    // An open-addressed table of the current pairs (linear probing, at most five eighths full), and their
    // records apart from it: a pass only stamps the table, the records are read when a contact
    // begins, ends or is delivered.
    private ContactSlot[] _table = new ContactSlot[1 << InitialTableBits];
    private int _tableMask = (1 << InitialTableBits) - 1;
    private int _tableShift = 64 - InitialTableBits;
    private int _count;
    private ContactRecord[] _records = new ContactRecord[32];
    private int[] _freeRecords = new int[32];
    private int _freeRecordCount;
    private int _recordsUsed;

    private ContactEvent[] _queue = new ContactEvent[64];
    private int _queueHead;
    private int _queueTail;
    private bool _delivering;
    private int _pass;
    private long _serial;

    public ContactBook(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Pairs of volumes in contact now.</summary>
    public int Count => _count;

    /// <summary>Starts a contact pass: the pairs reported from now on are the ones that overlap in it.</summary>
    public void StartPass() => _pass++;

    /// <summary>Records that two volumes of different objects overlap in this pass; a pair not yet in contact begins.</summary>
    public void Touch(TriggerVolume a, TriggerVolume b) => Touch(a, a.VolumeId, b, b.VolumeId);

    /// <summary>
    /// <see cref="Touch(TriggerVolume, TriggerVolume)"/> with the ids the caller has at hand, so a
    /// contact that goes on reads neither volume. Returns where the pair sits in the table, which
    /// a caller that meets the pair again can pass back as a hint.
    /// </summary>
    public int Touch(TriggerVolume a, int aId, TriggerVolume b, int bId)
    {
        bool aFirst = aId < bId;
        long key = aFirst ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        var table = _table;
        int mask = _tableMask;
        int slot = Home(key);
        while (true)
        {
            ref var place = ref table[slot];
            if (place.Key == key)
            {
                if (place.LastSeenPass != StaticPairMark)
                    place.LastSeenPass = _pass;
                return slot;
            }
            if (place.Key == 0)
                break;
            slot = (slot + 1) & mask;
        }
        return Begin(key, slot, aFirst ? a : b, aFirst ? b : a);
    }

    /// <summary>
    /// Records that two volumes in contact overlap again, for a caller that kept where the pair sat
    /// in the table (<paramref name="hint"/>, as <see cref="Touch(TriggerVolume, int, TriggerVolume, int)"/>
    /// returned it). False when the pair is not there (it moved in the table, ended or never began):
    /// then the caller touches it by its volumes.
    /// </summary>
    public bool TouchAt(int aId, int bId, int hint)
    {
        long key = aId < bId ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        if ((uint)hint >= (uint)_table.Length)
            return false;
        ref var place = ref _table[hint];
        if (place.Key != key)
            return false;
        if (place.LastSeenPass != StaticPairMark)
            place.LastSeenPass = _pass;
        return true;
    }

    /// <summary>Asks for the table place a caller's hint points at ahead of a <see cref="TouchAt"/> there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PrefetchPlace(int hint)
    {
        if ((uint)hint < (uint)_table.Length)
            MemoryHints.Prefetch(ref _table[hint]);
    }

    /// <summary>Ends the contacts of a volume that has left the world, at once, and delivers the ends.</summary>
    public void EndAllOf(TriggerVolume volume)
    {
        var contacts = volume.ContactList;
        if (contacts.Count == 0)
            return;
        _ended.Clear();
        for (int i = 0; i < contacts.Count; i++)
            _ended.Add(PairKey(volume, contacts[i]));
        _ended.Sort();
        for (int i = 0; i < _ended.Count; i++)
            EndContact(_ended[i]);
        _ended.Clear();
        Deliver();
    }

    /// <summary>Ends the contacts this pass did not find again; contacts between two static volumes are never re-tested and stay.</summary>
    public void EndLostContacts()
    {
        _ended.Clear();
        var table = _table;
        int pass = _pass;
        for (int i = 0; i < table.Length; i++)
        {
            ref var place = ref table[i];
            if (place.Key != 0 && place.LastSeenPass != pass && place.LastSeenPass != StaticPairMark)
                _ended.Add(place.Key);
        }
        _ended.Sort();
        for (int i = 0; i < _ended.Count; i++)
            EndContact(_ended[i]);
        _ended.Clear();
    }

    public void BeginFoundContacts()
    {
        _begun.Sort();
        for (int i = 0; i < _begun.Count; i++)
        {
            long key = _begun[i];
            int slot = Find(key);
            if (slot < 0)
                continue;
            ref var record = ref _records[_table[slot].Record];
            record.First.ContactList.Add(record.Second);
            record.Second.ContactList.Add(record.First);
            Enqueue(new ContactEvent
            {
                IsBegin = true,
                Key = key,
                Serial = record.Serial,
                First = record.First,
                Second = record.Second,
            });
        }
        _begun.Clear();
    }

    /// <summary>Delivers the queued events in order; a call made while delivering leaves the new events to the running loop.</summary>
    public void Deliver()
    {
        if (_delivering)
            return;
        _delivering = true;
        try
        {
            while (_queueHead < _queueTail)
            {
                var contactEvent = _queue[_queueHead];
                _queue[_queueHead] = default;
                _queueHead++;
                if (contactEvent.IsBegin)
                    DeliverBegin(contactEvent);
                else
                    DeliverEnd(contactEvent);
            }
        }
        finally
        {
            _delivering = false;
            if (_queueHead == _queueTail)
                _queueHead = _queueTail = 0;
        }
    }

    /// <summary>Removes a contact from both volumes at once and queues its end for the sides that heard its begin.</summary>
    private void EndContact(long key)
    {
        int slot = Find(key);
        if (slot < 0)
            return;
        int index = _table[slot].Record;
        var record = _records[index];
        RemoveSlot(slot);
        FreeRecord(index);
        record.First.ContactList.Remove(record.Second);
        record.Second.ContactList.Remove(record.First);
        if (!record.FirstHeard && !record.SecondHeard)
            return;
        Enqueue(new ContactEvent
        {
            IsBegin = false,
            Key = key,
            First = record.First,
            Second = record.Second,
            FirstHeard = record.FirstHeard,
            SecondHeard = record.SecondHeard,
        });
    }

    /// <summary>Files a new pair at the empty place its probe ended on; returns where it ended up.</summary>
    private int Begin(long key, int slot, TriggerVolume first, TriggerVolume second)
    {
        if ((_count + 1) * 8 > _table.Length * 5)
        {
            GrowTable();
            slot = Home(key);
            while (_table[slot].Key != 0)
                slot = (slot + 1) & _tableMask;
        }
        int index = NewRecord();
        ref var record = ref _records[index];
        record.First = first;
        record.Second = second;
        record.Serial = ++_serial;
        record.FirstHeard = false;
        record.SecondHeard = false;
        ref var place = ref _table[slot];
        place.Key = key;
        place.Record = index;
        place.LastSeenPass = first.Role == VolumeRole.Static && second.Role == VolumeRole.Static ? StaticPairMark : _pass;
        _count++;
        _begun.Add(key);
        return slot;
    }

    /// <summary>Where a pair sits in the table, or -1.</summary>
    private int Find(long key)
    {
        var table = _table;
        int slot = Home(key);
        while (true)
        {
            long found = table[slot].Key;
            if (found == key)
                return slot;
            if (found == 0)
                return -1;
            slot = (slot + 1) & _tableMask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _tableShift);

    /// <summary>
    /// Empties a place and pulls later pairs of the same probe run back into the gap, so every pair
    /// stays reachable from its home without marks for removed pairs.
    /// </summary>
    private void RemoveSlot(int slot)
    {
        var table = _table;
        int mask = _tableMask;
        int hole = slot;
        for (int next = (slot + 1) & mask; table[next].Key != 0; next = (next + 1) & mask)
        {
            int home = Home(table[next].Key);
            if (((next - home) & mask) >= ((next - hole) & mask))
            {
                table[hole] = table[next];
                hole = next;
            }
        }
        table[hole] = default;
        _count--;
    }

    private void GrowTable()
    {
        var old = _table;
        _table = new ContactSlot[old.Length * 2];
        _tableMask = _table.Length - 1;
        _tableShift--;
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i].Key == 0)
                continue;
            int slot = Home(old[i].Key);
            while (_table[slot].Key != 0)
                slot = (slot + 1) & _tableMask;
            _table[slot] = old[i];
        }
    }

    private int NewRecord()
    {
        if (_freeRecordCount > 0)
            return _freeRecords[--_freeRecordCount];
        if (_recordsUsed == _records.Length)
        {
            Array.Resize(ref _records, _records.Length * 2);
            Array.Resize(ref _freeRecords, _records.Length);
        }
        return _recordsUsed++;
    }

    private void FreeRecord(int index)
    {
        // Let go of the volumes now rather than when the place is next used.
        _records[index] = default;
        _freeRecords[_freeRecordCount++] = index;
    }

    private void Enqueue(in ContactEvent contactEvent)
    {
        if (_queueTail == _queue.Length)
        {
            int waiting = _queueTail - _queueHead;
            if (waiting * 2 > _queue.Length)
                Array.Resize(ref _queue, _queue.Length * 2);
            if (_queueHead > 0)
            {
                Array.Copy(_queue, _queueHead, _queue, 0, waiting);
                Array.Clear(_queue, waiting, _queueTail - waiting);
                _queueHead = 0;
                _queueTail = waiting;
            }
        }
        _queue[_queueTail++] = contactEvent;
    }

    private void DeliverBegin(in ContactEvent contactEvent)
    {
        int slot = Find(contactEvent.Key);
        if (slot < 0 || _records[_table[slot].Record].Serial != contactEvent.Serial)
            return;
        _records[_table[slot].Record].FirstHeard = true;
        Notify(contactEvent.First, contactEvent.Second, contactEvent, isBegin: true);

        // The first side's handlers may have ended the contact or moved it in the table; look it up again.
        slot = Find(contactEvent.Key);
        if (slot < 0 || _records[_table[slot].Record].Serial != contactEvent.Serial)
            return;
        _records[_table[slot].Record].SecondHeard = true;
        Notify(contactEvent.Second, contactEvent.First, contactEvent, isBegin: true);
    }

    private void DeliverEnd(in ContactEvent contactEvent)
    {
        if (contactEvent.FirstHeard)
            Notify(contactEvent.First, contactEvent.Second, contactEvent, isBegin: false);
        if (contactEvent.SecondHeard)
            Notify(contactEvent.Second, contactEvent.First, contactEvent, isBegin: false);
    }

    /// <summary>Calls every live component of <paramref name="own"/>'s object, unless that object is on its way out.</summary>
    private void Notify(TriggerVolume own, TriggerVolume other, in ContactEvent contactEvent, bool isBegin)
    {
        var sceneObject = own.SceneObject;
        if (!StaysActive(sceneObject))
            return;
        var components = sceneObject.Components;
        // Components added by a handler did not exist when the contact changed; they are not told.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (isBegin && !IsCurrent(contactEvent.Key, contactEvent.Serial))
                return;
            var component = components[i];
            if (!component.IsLive)
                continue;
            try
            {
                if (isBegin)
                    component.OnContactBegin(other);
                else
                    component.OnContactEnd(other);
            }
            catch (Exception ex)
            {
                _engine.ReportComponentException(component, isBegin ? "contact begin" : "contact end", ex);
            }
        }
    }

    private bool IsCurrent(long key, long serial)
    {
        int slot = Find(key);
        return slot >= 0 && _records[_table[slot].Record].Serial == serial;
    }

    /// <summary>
    /// Active all the way up. While a parent is being deactivated its children still read as active
    /// in the hierarchy, but they are leaving too and must not hear of contacts.
    /// </summary>
    private static bool StaysActive(SceneObject sceneObject)
    {
        for (var transform = sceneObject.Transform; transform is not null; transform = transform.Parent)
        {
            if (!transform.SceneObject.IsActiveInTree)
                return false;
        }
        return true;
    }

    private static long PairKey(TriggerVolume a, TriggerVolume b)
    {
        int low = Math.Min(a.VolumeId, b.VolumeId);
        int high = Math.Max(a.VolumeId, b.VolumeId);
        return ((long)low << 32) | (uint)high;
    }
}
