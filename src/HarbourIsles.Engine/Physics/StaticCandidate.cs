namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A static volume near a moving one: the XZ rectangle of its bounds, where its details are, and
/// where the pair last sat in the contact book, kept with the moving volume from pass to pass.
/// </summary>
internal struct StaticCandidate
{
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;

    /// <summary>Index of the volume's <see cref="StaticDetail"/>.</summary>
    public int Static;

    /// <summary>The pair's place in the contact book when last found touching, or -1.</summary>
    public int ContactHint;
}
