namespace HarbourIsles.Engine.Routines;

/// <summary>Yield value: resume as soon as the condition is true; it is tested when yielded and then once per frame.</summary>
public sealed class WaitFor
{
    public WaitFor(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; set; }
}
