namespace HarbourIsles.Engine.Physics;

/// <summary>How the physics world finds the pairs of volumes worth testing for overlap.</summary>
public enum BroadphaseKind
{
    /// <summary>A grid of cells over the XZ plane: cost grows with the number of volumes, not with its square.</summary>
    SpatialHash,

    /// <summary>Every pair is tested; slow, and kept as the reference the spatial hash is checked against.</summary>
    AllPairs,
}
