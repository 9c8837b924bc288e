using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The lid of a treasure chest, with a trigger volume of its own: it shuts while the player stands
/// in that volume (and the chest keeps still meanwhile) and stands open at 45° again when the
/// player leaves, until the chest has paid out.
/// </summary>
public sealed class ChestTop : Component
{
    private const float ClosedAngle = 0f;
    private const float OpenAngle = 45f;
    private const float SwingSeconds = 0.5f;

    /// <summary>True while the player is inside the lid's volume; the chest does not wiggle then.</summary>
    public bool close;

    /// <summary>Set by the chest when it pays out; the lid no longer opens from then on.</summary>
    public bool activated;

    private TweenHandle _swing;

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (!PlayerContact.IsPlayer(other))
            return;
        close = true;
        SwingTo(ClosedAngle);
    }

    protected override void OnContactEnd(TriggerVolume other)
    {
        if (!PlayerContact.IsPlayer(other) || activated)
            return;
        close = false;
        SwingTo(OpenAngle);
    }

    private void SwingTo(float degrees)
    {
        // A swing that is still under way would pull the other way as long as it runs.
        _swing.Cancel();
        _swing = Engine.Tweens.RotateLocalAxisTo(Transform, EulerAxis.X, degrees, SwingSeconds).Eased(EaseType.InOutSine);
    }
}
