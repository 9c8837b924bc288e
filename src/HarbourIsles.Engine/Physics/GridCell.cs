namespace HarbourIsles.Engine.Physics;

/// <summary>
/// One cell of the <see cref="SpatialGrid"/>: where its static entries lie in the shared static
/// array and the newest moving entry filed in it this pass, side by side so a visit reads one place.
/// </summary>
internal struct GridCell
{
    public int StaticStart;

    /// <summary>One past the cell's last static entry.</summary>
    public int StaticEnd;

    /// <summary>The newest moving entry of the cell, or -1.</summary>
    public int MovingHead;
}
