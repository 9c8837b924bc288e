namespace HarbourIsles.Engine.Physics;

/// <summary>Where the broadphase put a volume for the current pass (static volumes: since they were placed).</summary>
internal enum CellPlacement
{
    /// <summary>Its bounds are not finite: it overlaps nothing until it has a real place again.</summary>
    Nowhere,

    /// <summary>Registered in the cells of its <see cref="CellRange"/>.</summary>
    Cells,

    /// <summary>Too large for the cells: tested against every other volume instead.</summary>
    Oversized,
}
