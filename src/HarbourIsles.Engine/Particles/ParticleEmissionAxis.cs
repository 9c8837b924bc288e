namespace HarbourIsles.Engine.Particles;

/// <summary>The axis of the emitter's object along which a cone emits.</summary>
public enum ParticleEmissionAxis
{
    /// <summary>The object's up axis (+Y).</summary>
    Up,

    /// <summary>The object's forward axis (+Z).</summary>
    Forward,
}
