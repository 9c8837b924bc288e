namespace HarbourIsles.Engine.Physics;

/// <summary>
/// One place of the contact book's table: the pair's key, where its record is, and the last pass
/// that found it, side by side, so finding a contact that goes on reads and writes sixteen bytes.
/// </summary>
internal struct ContactSlot
{
    /// <summary>Two volume ids packed, the lower one high; 0 marks an empty place (ids start at 1).</summary>
    public long Key;

    /// <summary>Index of the pair's <see cref="ContactRecord"/>.</summary>
    public int Record;

    /// <summary>The last contact pass that found the two overlapping, or a mark for pairs of statics, which no pass re-tests.</summary>
    public int LastSeenPass;
}
