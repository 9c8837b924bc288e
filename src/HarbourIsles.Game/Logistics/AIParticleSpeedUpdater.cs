using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Logistics;

/// <summary>Makes a ship's wake follow its navigation agent: no particles while it stands, start speed equal to its speed.</summary>
public sealed class AIParticleSpeedUpdater : Component, IPhysicsStep
{
    /// <summary>Speeds up to this count as standing still.</summary>
    private const float StandingSpeed = 0.1f;

    private const int MovingMaxParticles = 1000;

    [Config] internal NavigationAgent? _agent;

    private ParticleEmitter? _particles;

    void IPhysicsStep.OnPhysicsStep()
    {
        if (_particles == null || _agent == null)
            return;
        float speed = _agent.Velocity.Length();
        _particles.Capacity = speed > StandingSpeed ? MovingMaxParticles : 0;
        _particles.LaunchSpeed = speed;
    }

    protected override void OnFirstRun()
    {
        _particles = Get<ParticleEmitter>();
        if (_particles == null)
        {
            Log.Error($"AIParticleSpeedUpdater on '{Name}' has no particle emitter on its object; there is no wake.");
            return;
        }
        if (_agent == null)
            Log.Error($"AIParticleSpeedUpdater on '{Name}' has no navigation agent; its wake keeps the emitter's own settings.");
        _particles.Play();
    }
}
