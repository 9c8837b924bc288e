namespace HarbourIsles.Engine.Routines;

/// <summary>
/// Yield value: resume once this many seconds of game time have passed (never while the time
/// scale is 0). Reusable: one instance may be yielded again and again.
/// </summary>
public sealed class WaitGameSeconds
{
    public WaitGameSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
