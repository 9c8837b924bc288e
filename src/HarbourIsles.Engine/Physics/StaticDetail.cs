using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Copies of what the pair tests ask of a static volume (its shape never changes once placed), in
/// one array, so a test reads the grid's memory and the volume itself is only read once a contact is found.
/// </summary>
internal struct StaticDetail
{
    public VolumeShape Shape;

    /// <summary>The volume's lowest cell, so a pair sharing several cells is reported from one of them.</summary>
    public int MinCellX;
    public int MinCellZ;

    public int VolumeId;
    public TriggerVolume Volume;
    public SceneObject Owner;
}
