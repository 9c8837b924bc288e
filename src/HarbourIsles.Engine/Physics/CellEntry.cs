namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A static volume filed in a cell: the XZ rectangle of its bounds and where its details are.
/// Kept this small so a large world's cells stay in as little memory as possible; only a candidate
/// whose rectangle meets the searching volume's reads its <see cref="StaticDetail"/>.
/// </summary>
internal struct CellEntry
{
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;

    /// <summary>Index of the volume's <see cref="StaticDetail"/>.</summary>
    public int Static;
}
