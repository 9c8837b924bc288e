namespace HarbourIsles.Engine.Native;

/// <summary>
/// The phone's activity object as the game reaches it: numbered messages with one text go out, and
/// a few questions are asked by method name and answered at once. Answers that take time come back
/// as messages to a named scene object (<see cref="MessageDelivery"/>). Any call may throw; callers
/// catch at their edge.
/// </summary>
public interface IAndroidActivity
{
    /// <summary>Takes one numbered message from the game.</summary>
    void ReciveMessageFromStage(int code, string text);

    /// <summary>Answers the yes-or-no question of that method name; throws for a name it does not know.</summary>
    bool QueryFlag(string methodName);

    /// <summary>Answers the numeric question of that method name; throws for a name it does not know.</summary>
    int QueryNumber(string methodName);
}
