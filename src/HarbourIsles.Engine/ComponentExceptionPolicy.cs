namespace HarbourIsles.Engine;

public enum ComponentExceptionPolicy
{
    /// <summary>Log the exception with the object's name and go on with the other components (the game).</summary>
    Log,

    /// <summary>Log it and rethrow it to the caller of the frame (tests, so faults fail loudly).</summary>
    Rethrow,
}
