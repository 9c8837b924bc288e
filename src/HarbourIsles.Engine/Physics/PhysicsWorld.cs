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

    private readonly ContactBook _contacts;
    private readonly PairFinder _pairs;
    private int _nextVolumeId = 1;

    internal PhysicsWorld(GameEngine engine)
    {
        _contacts = new ContactBook(engine);
        _pairs = new PairFinder(_contacts);
        engine.Lifecycle.ComponentDisabled += OnComponentDisabled;
    }

    /// <summary>
    /// Edge length of the square broadphase cells on the XZ plane. About the size of a typical
    /// volume works best. Changing it re-files the static volumes.
    /// </summary>
    public float CellSize
    {
        get => _pairs.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive, finite length.");
            _pairs.ChangeCellSize(value);
        }
    }

    /// <summary>How candidate pairs are found; <see cref="BroadphaseKind.AllPairs"/> serves as a reference.</summary>
    public BroadphaseKind Broadphase { get; set; } = BroadphaseKind.SpatialHash;

    /// <summary>Volumes enabled on active objects.</summary>
    public int VolumeCount => _pairs.VolumeCount;

    /// <summary>Pairs of volumes in contact now.</summary>
    public int ContactCount => _contacts.Count;

    internal ContactBook Contacts => _contacts;

    internal PairFinder Pairs => _pairs;

    /// <summary>The contact pass of one physics step; the engine runs it after the physics-step components.</summary>
    internal void RunContactPass()
    {
        _contacts.StartPass();
        _pairs.FindPairs(Broadphase);
        FinishContactPass();
    }

    /// <summary>What follows the search: ending the pairs not found again, beginning the new ones, delivering both.</summary>
    internal void FinishContactPass()
    {
        _contacts.EndLostContacts();
        _contacts.BeginFoundContacts();
        _contacts.Deliver();
    }

    internal void Add(TriggerVolume volume)
    {
        if (volume.Role != VolumeRole.None)
            return;
        if (volume.VolumeId == 0)
            volume.VolumeId = _nextVolumeId++;
        _pairs.AddPending(volume);
    }

    private void OnComponentDisabled(Component component)
    {
        if (component is TriggerVolume volume && volume.Role != VolumeRole.None)
        {
            _pairs.Remove(volume);
            _contacts.EndAllOf(volume);
        }
    }
}
