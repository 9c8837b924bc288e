namespace HarbourIsles.Engine.Physics;

/// <summary>
/// What the moving part of the search reads of each volume filed in cells, kept apart from the
/// query so the volumes can be taken row by row from one small array read from one end to the other.
/// </summary>
internal struct MovingBox
{
    public AxisAlignedBox Bounds;
    public CellRange Cells;

    /// <summary>Index of the volume's <see cref="MovingQuery"/>, its slot in the moving list.</summary>
    public int Query;
}
