namespace HarbourIsles.Engine.Physics;

/// <summary>A moving volume filed in a cell for one pass: its bounds and lowest cell, and where its query is.</summary>
internal struct MovingCellEntry
{
    public AxisAlignedBox Bounds;
    public int MinX;
    public int MinZ;

    /// <summary>Index of the volume's <see cref="MovingQuery"/> in this pass.</summary>
    public int Query;
}
