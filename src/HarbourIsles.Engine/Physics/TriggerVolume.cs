using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A volume that reports contacts with other volumes to the components of its object: contact
/// begin when two volumes start to overlap, contact end when they stop or either one goes away.
/// <para>A volume takes part while it is enabled on an active object. Overlaps are looked for once
/// per physics step (see <see cref="PhysicsWorld"/>); disabling the volume or deactivating or
/// destroying its object ends its contacts at that moment. Two volumes on the same object never
/// touch each other.</para>
/// </summary>
public abstract class TriggerVolume : Component
{
    /// <summary>
    /// A volume that never moves: it is put into the broadphase once, at the first physics step
    /// after it is enabled, and moving it afterwards is not noticed. The flag is read at that moment;
    /// change it only while the volume is disabled.
    /// </summary>
    [Config] public bool IsStatic;

    private const int InitialContactCapacity = 4;

    // Room for a few contacts from the start, so the first ones a volume makes in play allocate nothing.
    internal readonly List<TriggerVolume> ContactList = new(InitialContactCapacity);
    internal VolumeRole Role;
    internal int ListSlot = -1;
    internal long QueryStamp;
    // As of the last pass; a moving volume filed in cells keeps both in its query instead.
    internal VolumeShape Shape;
    internal CellPlacement Placement;
    internal CellRange Cells;

    private protected TriggerVolume()
    {
    }

    /// <summary>The volumes this one touches now, in the order their contacts began.</summary>
    public IReadOnlyList<TriggerVolume> Contacts => ContactList;

    /// <summary>The world-axis box around the volume where its object is now.</summary>
    public AxisAlignedBox Bounds => ComputeShape().Bounds;

    /// <summary>
    /// A number the physics world gives the volume when it is first enabled, in enabling order; it
    /// fixes the order in which contacts are delivered.
    /// </summary>
    public int VolumeId { get; internal set; }

    /// <summary>The volume's world shape for where its object is now.</summary>
    internal VolumeShape ComputeShape()
    {
        WriteShape(out var shape);
        return shape;
    }

    /// <summary><see cref="ComputeShape"/> written straight where the caller keeps it, with no copy on the way.</summary>
    internal void WriteShape(out VolumeShape shape) => WriteShape(Transform, out shape);

    /// <summary>
    /// <see cref="WriteShape(out VolumeShape)"/> for a caller that keeps the volume's transform at
    /// hand, so the object it belongs to is not read on the way.
    /// </summary>
    internal abstract void WriteShape(Transform transform, out VolumeShape shape);

    protected internal sealed override void OnEnabled() => Engine.Physics.Add(this);
}
