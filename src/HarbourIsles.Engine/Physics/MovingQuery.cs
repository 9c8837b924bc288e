using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A moving volume's place in the search, one per slot of the moving list: copies of what the pair
/// tests read, side by side, and the static volumes near it, which outlast the pass.
/// </summary>
internal struct MovingQuery
{
    public VolumeShape Shape;
    public CellRange Cells;
    public int VolumeId;
    public TriggerVolume Volume;
    public SceneObject Owner;

    /// <summary>The volume's transform, kept so a later volume's can be asked for ahead of its turn.</summary>
    public Transform Transform;

    /// <summary>
    /// The statics whose rectangles meet the area from (<see cref="NearbyMinX"/>, <see cref="NearbyMinZ"/>)
    /// to (<see cref="NearbyMaxX"/>, <see cref="NearbyMaxZ"/>), at <see cref="NearbyStart"/> in the
    /// candidates of search <see cref="NearbyPass"/>, gathered for volume <see cref="NearbyVolumeId"/>.
    /// While the volume's bounds stay inside the area no other static can touch it.
    /// </summary>
    public int NearbyStart;
    public int NearbyCount;
    public int NearbyPass;
    public int NearbyVolumeId;
    public float NearbyMinX;
    public float NearbyMinZ;
    public float NearbyMaxX;
    public float NearbyMaxZ;
}
