namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A moving volume filed in a cell for one pass: its bounds and where its query is. Its lowest cell
/// is worked out from the bounds only when the bounds meet another's, which is rare, so the entries
/// of a pass take less memory.
/// </summary>
internal struct MovingCellEntry
{
    public AxisAlignedBox Bounds;

    /// <summary>Index of the volume's <see cref="MovingQuery"/> in this pass.</summary>
    public int Query;
}
