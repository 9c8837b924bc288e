namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A moving volume that has to gather the statics near it anew this pass: its query, and the area
/// and cells it gathers from, worked out once when the need is found.
/// </summary>
internal struct NearbyGather
{
    /// <summary>Index of the volume's <see cref="MovingQuery"/>.</summary>
    public int Query;

    public AxisAlignedBox Area;
    public CellRange Cells;
}
