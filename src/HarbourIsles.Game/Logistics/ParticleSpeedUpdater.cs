using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Control;

namespace HarbourIsles.Game.Logistics;

/// <summary>Makes the player's wake follow the player's movement: start speed is a tenth of the stick's current speed.</summary>
public sealed class ParticleSpeedUpdater : Component, IPhysicsStep
{
    private const float SpeedDivisor = 10f;

    private ParticleEmitter? _particles;

    void IPhysicsStep.OnPhysicsStep()
    {
        if (_particles == null)
            return;
        _particles.LaunchSpeed = JoystickMovement.CurrentSpeed / SpeedDivisor;
    }

    protected override void OnFirstRun()
    {
        _particles = Get<ParticleEmitter>();
        if (_particles == null)
        {
            Log.Error($"ParticleSpeedUpdater on '{Name}' has no particle emitter on its object; there is no wake.");
            return;
        }
        _particles.Play();
    }
}
