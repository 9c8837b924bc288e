namespace HarbourIsles.Engine.Physics;

/// <summary>One cell of the <see cref="SpatialGrid"/>: where its static entries lie in the shared static array.</summary>
internal struct GridCell
{
    public int StaticStart;

    /// <summary>One past the cell's last static entry.</summary>
    public int StaticEnd;
}
