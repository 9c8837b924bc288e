namespace HarbourIsles.Engine.Physics;

/// <summary>The rectangle of spatial-hash cells (X and Z cell coordinates, both ends included) a volume covers.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    /// <summary>One cell's two coordinates packed into the key of the hash.</summary>
    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
