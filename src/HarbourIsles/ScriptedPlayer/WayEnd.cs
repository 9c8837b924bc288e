namespace HarbourIsles.ScriptedPlayer;

/// <summary>Where a way ends at its target.</summary>
internal enum WayEnd
{
    /// <summary>At the target itself: a market, a reward, an exit.</summary>
    Centre,

    /// <summary>At the target, entered afresh: a field pays only when it is stepped onto.</summary>
    SteppedOnto,

    /// <summary>Just inside the edge of the target's trigger, on the side the captain comes from: a spawner, left again the moment enough is loaded.</summary>
    TriggerEdge,
}
