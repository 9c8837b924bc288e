using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// Keeps its object (the camera) above and behind a target at a fixed world offset, easing after it.
/// The view direction never turns with the target, so the camera's yaw stays the same and "up" on
/// the joystick always means away from the camera. It runs after everything else has moved in the
/// frame, on real time, so it follows while the game is frozen too; it starts on the target.
/// While a camera path flies its camera it holds still (no snap, no easing), and afterwards it eases
/// over from wherever the flight left the camera, turning too, instead of starting on the target.
/// </summary>
public sealed class CameraFollow : Component, ILateFrameUpdate
{
    /// <summary>What to follow; without one the camera stays where it is.</summary>
    [Config] public Transform? Target;

    /// <summary>Where the camera sits relative to the target, in world units.</summary>
    [Config] public Vector3 Offset = new(0f, 14f, -11f);

    /// <summary>Look straight at the target (along −<see cref="Offset"/>); otherwise look down by <see cref="Pitch"/> with the camera's own yaw.</summary>
    [Config] public bool LookAtTarget = true;

    /// <summary>Degrees below the horizon the camera looks when it does not look at the target.</summary>
    [Config] public float Pitch = 52f;

    /// <summary>How quickly the camera catches up, per second; 0 or less keeps it exactly on the target.</summary>
    [Config] public float Smoothing = 8f;

    private float _yaw;
    private bool _snapPending;

    // A target whose object was destroyed is no target: the camera stays where it was.
    private bool HasTarget => Target is not null && !Target.SceneObject.IsDestroyed;

    /// <summary>The rotation the camera is held at: fixed, whatever the target does.</summary>
    public Quaternion ViewRotation
    {
        get
        {
            if (LookAtTarget && Offset.LengthSquared() > 0f)
                return Rotations.Facing(-Offset);
            return Rotations.FromEuler(new Vector3(Pitch, _yaw, 0f));
        }
    }

    /// <summary>Puts the camera where it belongs at once, without easing (at the start and after a teleport).</summary>
    public void SnapToTarget()
    {
        Transform.Rotation = ViewRotation;
        if (HasTarget)
            Transform.Position = Target!.Position + Offset;
    }

    protected override void OnFirstRun()
    {
        _yaw = Transform.WorldAngles.Y;
        // The snap waits for the first late frame: by then every first run of the frame is over, so a
        // camera path that starts in one of them has the camera already, whichever ran first.
        _snapPending = true;
    }

    public void OnLateFrame()
    {
        if (Engine.CameraPaths.IsMoving(SceneObject))
        {
            _snapPending = false;
            return;
        }
        if (_snapPending)
        {
            _snapPending = false;
            SnapToTarget();
            return;
        }
        var view = ViewRotation;
        float dt = Time.UnscaledDeltaTime;
        bool exact = !(Smoothing > 0f) || !float.IsFinite(Smoothing);
        // Frame-rate independent easing: the same share of the distance is covered per second at any frame rate.
        float share = exact ? 1f : 1f - MathF.Exp(-Smoothing * Math.Max(dt, 0f));
        // The view differs from the held rotation only after something else turned the camera (a flight that ended
        // looking elsewhere); it turns back at the pace of the position, so the hand-over shows no jolt.
        Transform.Rotation = exact ? view : Quaternion.Slerp(Transform.Rotation, view, share);
        if (!HasTarget)
            return;
        var wanted = Target!.Position + Offset;
        Transform.Position = exact ? wanted : Vector3.Lerp(Transform.Position, wanted, share);
    }
}
