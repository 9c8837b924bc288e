using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Control;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// Walks the captain of a level fixture with a pointer drag, as a player does. The fixtures' cameras
/// look north, so a drag to the right is +x and a drag upward is +z.
/// </summary>
internal static class CaptainSteering
{
    /// <summary>
    /// Drags toward <paramref name="target"/> until <paramref name="captain"/> is within
    /// <paramref name="within"/> of it (easing off the stick on the last units so it does not
    /// overshoot), then lets go and waits until it stands. False when it did not get there within
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public static bool WalkTo(GameTestHost host, Transform captain, Vector3 target, float within = 0.3f, int maxFrames = 1500)
    {
        var engine = host.Engine;
        var centre = new Vector2(engine.ScreenWidth / 2, engine.ScreenHeight / 2);
        host.PointerDown(centre);
        host.StepFrames(1);
        bool arrived = host.StepUntil(
            () =>
            {
                var position = captain.Position;
                var offset = new Vector2(target.X - position.X, target.Z - position.Z);
                float distance = offset.Length();
                if (distance <= within)
                    return true;
                float deflection = Math.Clamp(distance / 3f, 0.3f, 1f) * JoystickMovement.MaxDistance;
                host.PointerMove(centre + (offset / distance * deflection));
                return false;
            },
            maxFrames);
        host.PointerUp();
        host.StepUntil(static () => JoystickMovement.CurrentSpeed == 0f, maxFrames: 100);
        return arrived;
    }
}
