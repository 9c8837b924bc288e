namespace HarbourIsles.Engine.Routines;

/// <summary>Yield value: resume once this many real seconds have passed, whatever the time scale. Reusable.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
