using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Particles;

/// <summary>
/// One live particle of a <see cref="ParticleEmitter"/>, as the host draws it: a camera-facing
/// square of <see cref="Size"/> world units at <see cref="Position"/>, tinted <see cref="Color"/>.
/// </summary>
public struct Particle
{
    /// <summary>World position as of the particle step of the frame, whatever space the emitter simulates in.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>Units per second, in world space or, for an emitter that does not simulate in world space, in the emitter's own frame.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds of game time since the particle was emitted.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds the particle lives; it is removed in the step its age reaches this.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Edge length in world units.</summary>
    public float Size { get; internal set; }

    /// <summary>The emitter's start colour blended toward its end colour by <see cref="NormalizedAge"/>.</summary>
    public Color Color { get; internal set; }

    /// <summary>How far through its life the particle is, 0 at emission and approaching 1 before it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;

    /// <summary>Position relative to the emitter, used only while the emitter does not simulate in world space.</summary>
    internal Vector3 LocalPosition;
}
