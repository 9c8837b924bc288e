namespace HarbourIsles.Engine.Physics;

/// <summary>
/// One slot of the <see cref="SpatialHash"/> table: a cell's key and the volumes filed in it, the
/// static ones first (kept until removed), then the moving ones of the current contact pass. Kept
/// in the table itself and in one array per cell, so looking at a cell costs two memory reads.
/// </summary>
internal struct SpatialHashCell
{
    public long Key;

    /// <summary>Null while the slot is unused.</summary>
    public CellEntry[]? Entries;

    public int StaticCount;
    public int MovingCount;

    public readonly int Count => StaticCount + MovingCount;
}
