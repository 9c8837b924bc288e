namespace HarbourIsles.Game.Routines;

/// <summary>Where a routine handed to a <see cref="CoroutinePool"/> went.</summary>
public enum ExecuteResultEnum
{
    /// <summary>It went to a free slot.</summary>
    ImmediateExecute = 0,

    /// <summary>Every slot was busy, so it waits in the queue.</summary>
    QueueWait = 1,
}
