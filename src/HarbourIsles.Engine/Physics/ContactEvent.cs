namespace HarbourIsles.Engine.Physics;

/// <summary>A contact begin or end waiting to be delivered to the components of both objects.</summary>
internal struct ContactEvent
{
    public bool IsBegin;
    public long Key;

    /// <summary>For a begin: the contact it belongs to, which may have ended before delivery.</summary>
    public long Serial;

    public TriggerVolume First;
    public TriggerVolume Second;

    /// <summary>For an end: which sides heard the begin and are therefore told of the end.</summary>
    public bool FirstHeard;
    public bool SecondHeard;
}
