namespace HarbourIsles.Engine.Physics;

/// <summary>Which list of the physics world holds a volume.</summary>
internal enum VolumeRole
{
    /// <summary>Not enabled on an active object, so not in the world.</summary>
    None,

    /// <summary>Enabled since the last contact pass; placed at the next one.</summary>
    Pending,

    /// <summary>Re-inserted into the broadphase every contact pass.</summary>
    Moving,

    /// <summary>Kept in the cells it was inserted into when it was placed.</summary>
    Static,
}
