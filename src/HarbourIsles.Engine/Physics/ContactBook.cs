using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private readonly GameEngine _engine;
    private readonly Dictionary<long, ContactRecord> _contacts = new(PackedKeyComparer.Instance);
    private readonly PairKeyBuffer _begun = new();
    private readonly PairKeyBuffer _ended = new();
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
    public int Count => _contacts.Count;

    /// <summary>Starts a contact pass: the pairs reported from now on are the ones that overlap in it.</summary>
    public void StartPass() => _pass++;

    /// <summary>Records that two volumes of different objects overlap in this pass; a pair not yet in contact begins.</summary>
    public void Touch(TriggerVolume a, TriggerVolume b) => Touch(a, a.VolumeId, b, b.VolumeId);

    /// <summary>
    /// <see cref="Touch(TriggerVolume, TriggerVolume)"/> with the ids the caller has at hand, so a
    /// contact that goes on reads neither volume.
    /// </summary>
    public void Touch(TriggerVolume a, int aId, TriggerVolume b, int bId)
    {
        bool aFirst = aId < bId;
        long key = aFirst ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
        record.LastSeenPass = _pass;
        if (exists)
            return;
        var first = aFirst ? a : b;
        var second = aFirst ? b : a;
        record.First = first;
        record.Second = second;
        record.Serial = ++_serial;
        record.BetweenStatics = first.Role == VolumeRole.Static && second.Role == VolumeRole.Static;
        _begun.Add(key);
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
        foreach (var entry in _contacts)
        {
            if (!entry.Value.BetweenStatics && entry.Value.LastSeenPass != _pass)
                _ended.Add(entry.Key);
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
            ref var record = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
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
        if (!_contacts.Remove(key, out var record))
            return;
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
        ref var record = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, contactEvent.Key);
        if (Unsafe.IsNullRef(ref record) || record.Serial != contactEvent.Serial)
            return;
        record.FirstHeard = true;
        Notify(contactEvent.First, contactEvent.Second, contactEvent, isBegin: true);

        // The first side's handlers may have ended the contact or grown the table; look it up again.
        record = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, contactEvent.Key);
        if (Unsafe.IsNullRef(ref record) || record.Serial != contactEvent.Serial)
            return;
        record.SecondHeard = true;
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

    private bool IsCurrent(long key, long serial) =>
        _contacts.TryGetValue(key, out var record) && record.Serial == serial;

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
