namespace HarbourIsles.Game.Routines;

/// <summary>The identifier a pooled routine got, and whether it went to a slot or to the queue.</summary>
public readonly record struct CoroutineExecuteResult(long CoroutineID, ExecuteResultEnum ExecuteResult);
