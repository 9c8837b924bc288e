using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Animation;

/// <summary>
/// A looping movement of one transform that an <see cref="AnimationController"/> plays while the
/// flag of that name is true, for example a "Greeting" figure swinging its arm.
/// </summary>
public sealed class FlagMotion
{
    /// <summary>Name of the flag that switches the motion on.</summary>
    public string Flag = "";

    /// <summary>The transform that moves: the controller's own object or one of its descendants.</summary>
    public Transform? Target;

    public FlagMotionKind Kind = FlagMotionKind.Bob;

    /// <summary>Largest swing from the rest pose: local units for a bob, degrees for a sway.</summary>
    public float Amplitude = 0.1f;

    /// <summary>Seconds of game time for one full swing; zero or less holds the rest pose.</summary>
    public float Period = 0.6f;
}
