namespace HarbourIsles.Engine.Particles;

/// <summary>The directions in which a <see cref="ParticleEmitter"/> sends new particles.</summary>
public enum ParticleEmitterShape
{
    /// <summary>Within a cone around the emission axis, up to the emitter's cone angle away from it.</summary>
    Cone,

    /// <summary>In every direction alike; the emission axis does not matter.</summary>
    Sphere,
}
