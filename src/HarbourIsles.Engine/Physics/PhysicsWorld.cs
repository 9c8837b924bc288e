using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Finds which trigger volumes overlap and tells their objects when contacts begin and end.
/// <para>Once per physics step, after the physics-step components, the contact pass compares the
/// pairs that overlap now with those that overlapped at the previous pass, however the objects got
/// there. Only enabled volumes on active objects take part; two volumes on the same object never
/// touch. Moving volumes are re-inserted into the broadphase every pass; static ones
/// (<see cref="TriggerVolume.IsStatic"/>) stay in the cells they were put in.</para>
/// <para>Delivery: a contact of volumes A and B (A the one with the lower <see cref="TriggerVolume.VolumeId"/>)
/// is delivered to every live component of A's object, in component order, with B, and then to
/// every live component of B's object with A. Within a pass, ended contacts are delivered before
/// new ones, each group in ascending order of (lower id, higher id), so runs repeat exactly.</para>
/// <para>Going away: disabling a volume, or deactivating or destroying its object, ends its contacts
/// at that moment. The end then reaches only the side that stays active, and the contact is gone
/// from both volumes' <see cref="TriggerVolume.Contacts"/>. Begins and ends caused by a contact
/// handler (a handler deactivating an object, say) wait until that handler returns, so no list is
/// changed while it is walked; a begin whose contact ended before it was delivered is dropped, and
/// an end goes only to the sides that heard the begin.</para>
/// </summary>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 10f;

    // A volume covering more cells than this (a whole island, say) is tested against everything
    // instead of being written into hundreds of cells every pass.
    private const int MaxCellsPerVolume = 256;

    // Cell coordinates beyond this do not fit the packed key; such far-flung volumes count as oversized.
    private const double MaxCellCoordinate = 1e9;

    // The rectangle around the placed volumes is made up front only while it stays this small.
    private const long MaxPreparedCells = 4096;

    private readonly GameEngine _engine;
    private readonly VolumeList _pending = new();
    private readonly VolumeList _moving = new();
    private readonly VolumeList _statics = new();
    private readonly List<TriggerVolume> _oversizedStatics = new();
    private readonly List<TriggerVolume> _oversizedMoving = new();
    private readonly SpatialHash _hash = new();
    private readonly Dictionary<long, ContactRecord> _contacts = new(PackedKeyComparer.Instance);
    private readonly PairKeyBuffer _begun = new();
    private readonly PairKeyBuffer _ended = new();
    private ContactEvent[] _queue = new ContactEvent[64];
    private int _queueHead;
    private int _queueTail;
    private bool _delivering;
    private float _cellSize = DefaultCellSize;
    private double _inverseCellSize = 1.0 / DefaultCellSize;
    private int _pass;
    private long _queryStamp;
    private long _serial;
    private int _nextVolumeId = 1;
    private CellRange _placedArea;
    private bool _hasPlacedArea;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        engine.Lifecycle.ComponentDisabled += OnComponentDisabled;
    }

    /// <summary>
    /// Edge length of the square broadphase cells on the XZ plane. About the size of a typical
    /// volume works best. Changing it re-files the static volumes.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive, finite length.");
            _cellSize = value;
            _inverseCellSize = 1.0 / value;
            RefileStatics();
        }
    }

    /// <summary>How candidate pairs are found; <see cref="BroadphaseKind.AllPairs"/> serves as a reference.</summary>
    public BroadphaseKind Broadphase { get; set; } = BroadphaseKind.SpatialHash;

    /// <summary>Volumes enabled on active objects.</summary>
    public int VolumeCount => _pending.Count + _moving.Count + _statics.Count;

    /// <summary>Pairs of volumes in contact now.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>The contact pass of one physics step; the engine runs it after the physics-step components.</summary>
    internal void RunContactPass()
    {
        _pass++;
        // Moving volumes are filed afresh by this pass's search.
        _hash.ClearMoving();
        PlacePending();
        if (Broadphase == BroadphaseKind.AllPairs)
            SearchAllPairs();
        else
            SearchHashed();
        EndLostContacts();
        BeginFoundContacts();
        Deliver();
    }

    internal void Add(TriggerVolume volume)
    {
        if (volume.Role != VolumeRole.None)
            return;
        if (volume.VolumeId == 0)
            volume.VolumeId = _nextVolumeId++;
        volume.Role = VolumeRole.Pending;
        _pending.Add(volume);
    }

    private void OnComponentDisabled(Component component)
    {
        if (component is TriggerVolume volume && volume.Role != VolumeRole.None)
            Remove(volume);
    }

    private void Remove(TriggerVolume volume)
    {
        switch (volume.Role)
        {
            case VolumeRole.Pending:
                _pending.Remove(volume);
                break;
            case VolumeRole.Moving:
                _moving.Remove(volume);
                break;
            case VolumeRole.Static:
                _statics.Remove(volume);
                if (volume.Placement == CellPlacement.Cells)
                    _hash.RemoveStatic(volume, volume.Cells);
                else if (volume.Placement == CellPlacement.Oversized)
                    _oversizedStatics.Remove(volume);
                break;
        }
        volume.Role = VolumeRole.None;
        volume.Placement = CellPlacement.Nowhere;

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

    private void PlacePending()
    {
        while (_pending.Count > 0)
        {
            var volume = _pending[_pending.Count - 1];
            _pending.Remove(volume);
            volume.Shape = volume.ComputeShape();
            CoverPlacedArea(volume.Shape.Bounds);
            if (volume.IsStatic)
            {
                PlaceStatic(volume);
            }
            else
            {
                volume.Role = VolumeRole.Moving;
                _moving.Add(volume);
            }
        }
    }

    /// <summary>Files a newly enabled static volume and looks for the static volumes it already touches.</summary>
    private void PlaceStatic(TriggerVolume volume)
    {
        volume.Role = VolumeRole.Static;
        _statics.Add(volume);
        volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
        if (volume.Placement == CellPlacement.Nowhere)
            return;

        long stamp = ++_queryStamp;
        volume.QueryStamp = stamp;
        if (Broadphase == BroadphaseKind.AllPairs || volume.Placement == CellPlacement.Oversized)
        {
            for (int i = 0; i < _statics.Count; i++)
            {
                var other = _statics[i];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
        else
        {
            var range = volume.Cells;
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    int slot = _hash.Find(x, z);
                    if (slot < 0)
                        continue;
                    ref var cell = ref _hash.CellAt(slot);
                    TestEntries(volume, cell.Entries!, cell.StaticCount, stamp);
                }
            }
            for (int i = 0; i < _oversizedStatics.Count; i++)
                Test(volume, _oversizedStatics[i], stamp);
        }

        if (volume.Placement == CellPlacement.Cells)
            _hash.InsertStatic(volume, volume.Cells);
        else
            _oversizedStatics.Add(volume);
    }

    /// <summary>
    /// Volumes move among the places where volumes were put (ships between docks, the player
    /// between spawners), so every cell of the rectangle around all placed volumes is made when
    /// that rectangle grows, not later in the middle of play when something first moves into it.
    /// </summary>
    private void CoverPlacedArea(in AxisAlignedBox bounds)
    {
        if (Locate(bounds, out var cells) != CellPlacement.Cells)
            return;
        var area = !_hasPlacedArea ? cells : new CellRange(
            Math.Min(_placedArea.MinX, cells.MinX),
            Math.Min(_placedArea.MinZ, cells.MinZ),
            Math.Max(_placedArea.MaxX, cells.MaxX),
            Math.Max(_placedArea.MaxZ, cells.MaxZ));
        if (_hasPlacedArea && area == _placedArea)
            return;
        _placedArea = area;
        _hasPlacedArea = true;
        long count = ((long)area.MaxX - area.MinX + 1) * ((long)area.MaxZ - area.MinZ + 1);
        if (count <= MaxPreparedCells)
            _hash.Prepare(area);
    }

    private void RefileStatics()
    {
        _hash.Reset();
        _hasPlacedArea = false;
        _oversizedStatics.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            var volume = _statics[i];
            if (volume.Placement == CellPlacement.Nowhere)
                continue;
            volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
            if (volume.Placement == CellPlacement.Cells)
            {
                _hash.InsertStatic(volume, volume.Cells);
                CoverPlacedArea(volume.Shape.Bounds);
            }
            else
            {
                _oversizedStatics.Add(volume);
            }
        }
    }

    /// <summary>
    /// Each moving volume is tested against the static cells it covers and against the moving
    /// volumes filed before it in this pass, then filed itself, so every pair is met once.
    /// </summary>
    private void SearchHashed()
    {
        _oversizedMoving.Clear();
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            volume.Shape = volume.ComputeShape();
            volume.Placement = Locate(volume.Shape.Bounds, out volume.Cells);
            if (volume.Placement != CellPlacement.Cells)
            {
                if (volume.Placement == CellPlacement.Oversized)
                    _oversizedMoving.Add(volume);
                continue;
            }

            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            var range = volume.Cells;
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    int slot = _hash.ClaimForMoving(x, z);
                    ref var cell = ref _hash.CellAt(slot);
                    TestEntries(volume, cell.Entries!, cell.Count, stamp);
                    _hash.AddMoving(slot, volume);
                }
            }
            for (int s = 0; s < _oversizedStatics.Count; s++)
                Test(volume, _oversizedStatics[s], stamp);
        }

        for (int k = 0; k < _oversizedMoving.Count; k++)
        {
            var volume = _oversizedMoving[k];
            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            for (int i = 0; i < _moving.Count; i++)
            {
                var other = _moving[i];
                // Two oversized volumes meet once: from the one earlier in the list.
                if (other.Placement == CellPlacement.Cells
                    || other.Placement == CellPlacement.Oversized && other.ListSlot > volume.ListSlot)
                    Test(volume, other, stamp);
            }
            for (int i = 0; i < _statics.Count; i++)
            {
                var other = _statics[i];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
    }

    private void SearchAllPairs()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            volume.Shape = volume.ComputeShape();
            // Without cells every placed volume is, in effect, tested against everything.
            volume.Placement = volume.Shape.Bounds.IsFinite ? CellPlacement.Oversized : CellPlacement.Nowhere;
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var volume = _moving[i];
            if (volume.Placement == CellPlacement.Nowhere)
                continue;
            long stamp = ++_queryStamp;
            volume.QueryStamp = stamp;
            for (int j = i + 1; j < _moving.Count; j++)
            {
                var other = _moving[j];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
            for (int j = 0; j < _statics.Count; j++)
            {
                var other = _statics[j];
                if (other.Placement != CellPlacement.Nowhere)
                    Test(volume, other, stamp);
            }
        }
    }

    private CellPlacement Locate(in AxisAlignedBox bounds, out CellRange range)
    {
        range = default;
        if (!bounds.IsFinite)
            return CellPlacement.Nowhere;
        double minX = Math.Floor(bounds.Min.X * _inverseCellSize);
        double minZ = Math.Floor(bounds.Min.Z * _inverseCellSize);
        double maxX = Math.Floor(bounds.Max.X * _inverseCellSize);
        double maxZ = Math.Floor(bounds.Max.Z * _inverseCellSize);
        if (minX < -MaxCellCoordinate || minZ < -MaxCellCoordinate || maxX > MaxCellCoordinate || maxZ > MaxCellCoordinate)
            return CellPlacement.Oversized;
        if ((maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerVolume)
            return CellPlacement.Oversized;
        range = new CellRange((int)minX, (int)minZ, (int)maxX, (int)maxZ);
        return CellPlacement.Cells;
    }

    private void TestEntries(TriggerVolume volume, CellEntry[] entries, int count, long stamp)
    {
        for (int i = 0; i < count; i++)
        {
            if (volume.Shape.Bounds.Intersects(entries[i].Bounds))
                TestCandidate(volume, entries[i].Volume, stamp);
        }
    }

    private void Test(TriggerVolume volume, TriggerVolume other, long stamp)
    {
        if (volume.Shape.Bounds.Intersects(other.Shape.Bounds))
            TestCandidate(volume, other, stamp);
    }

    /// <summary>The exact test of a pair whose bounds overlap, once per query (a volume covering several cells is met in each).</summary>
    private void TestCandidate(TriggerVolume volume, TriggerVolume other, long stamp)
    {
        if (other.QueryStamp == stamp)
            return;
        other.QueryStamp = stamp;
        if (ReferenceEquals(volume.SceneObject, other.SceneObject))
            return;
        if (ShapeOverlap.Overlaps(volume.Shape, other.Shape))
            Touch(volume, other);
    }

    private void Touch(TriggerVolume a, TriggerVolume b)
    {
        var first = a.VolumeId < b.VolumeId ? a : b;
        var second = ReferenceEquals(first, a) ? b : a;
        long key = PairKey(first, second);
        ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
        record.LastSeenPass = _pass;
        if (exists)
            return;
        record.First = first;
        record.Second = second;
        record.Serial = ++_serial;
        record.BetweenStatics = first.Role == VolumeRole.Static && second.Role == VolumeRole.Static;
        _begun.Add(key);
    }

    private void EndLostContacts()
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

    private void BeginFoundContacts()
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

    /// <summary>Delivers the queued events in order; a call made while delivering leaves the new events to the running loop.</summary>
    private void Deliver()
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
