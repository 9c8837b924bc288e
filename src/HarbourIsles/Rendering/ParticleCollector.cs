using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Turns the live particles of every emitter into instances of a small cube, in one batch that
/// one instanced draw shows: each cube as large as its particle, at its world position, in its colour.
/// </summary>
internal static class ParticleCollector
{
    public static readonly DrawBatchKey Key = DrawBatchKey.ForShape(ShapeKind.Box, mirrored: false, translucent: true);

    public static void Collect(GameEngine engine, DrawBatchTable table)
    {
        var particles = engine.Particles;
        for (int e = 0; e < particles.EmitterCount; e++)
        {
            var live = particles.GetEmitter(e).Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var particle = ref live[i];
                float size = particle.Size;
                if (!(size > 0f) || !(particle.Color.A > 0f))
                    continue;
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(GlSpace.Point(particle.Position));
                table.Add(Key, world, particle.Color);
            }
        }
    }
}
