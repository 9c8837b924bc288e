namespace HarbourIsles.Engine.Physics;

/// <summary>One current contact between two volumes; <see cref="First"/> has the lower volume id.</summary>
internal struct ContactRecord
{
    public TriggerVolume First;
    public TriggerVolume Second;

    /// <summary>Tells this contact apart from an earlier or later contact of the same two volumes.</summary>
    public long Serial;

    /// <summary>Whether the begin has reached the first (second) volume's object, so it is owed an end.</summary>
    public bool FirstHeard;
    public bool SecondHeard;
}
