namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A static volume near a moving one, kept with the moving volume from pass to pass: a copy of its
/// shape, its id, where its details are, and where the pair last sat in the contact book.
/// </summary>
internal struct StaticCandidate
{
    public VolumeShape Shape;
    public int VolumeId;

    /// <summary>Index of the volume's <see cref="StaticDetail"/>, read when a contact begins.</summary>
    public int Static;

    /// <summary>The pair's place in the contact book when last found touching, or -1.</summary>
    public int ContactHint;
}
