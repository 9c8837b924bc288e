/*
 * Checks particle behaviour that goes beyond a single emitter's settings: which emitters the
 * engine's particle system lists, whether emission is repeatable, and whether it allocates once
 * warm. Each test builds its own host, since two of them depend on a fresh engine state and a
 * known seed. The allocation test is driven by a small component that switches a wake on and off
 * from the physics step.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Particles;

public sealed class ParticleSimulationTests
{
    [Fact]
    public void The_system_lists_live_emitters_only_and_forgets_destroyed_ones()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var first = engine.Objects.Create("first").Add<ParticleEmitter>();
        var second = engine.Objects.Create("second").Add<ParticleEmitter>();
        var template = engine.Objects.CreateTemplate("template");
        template.Add<ParticleEmitter>();
        // Three emitters exist, but the one on the template is not live and is not counted.
        Assert.Equal(2, engine.Particles.EmitterCount);

        host.StepSeconds(1f);
        Assert.Equal(first.ParticleCount + second.ParticleCount, engine.Particles.ParticleCount);
        Assert.True(engine.Particles.ParticleCount > 0);

        // Destroying the object and disabling the component both take an emitter off the list.
        engine.Objects.Destroy(first.SceneObject);
        second.Enabled = false;
        host.StepFrames(1);
        Assert.Equal(0, engine.Particles.EmitterCount);

        // A copy of the template is live and listed at once, before another frame runs.
        var copy = engine.Objects.CopyTemplate(template).Get<ParticleEmitter>()!;
        Assert.Equal(1, engine.Particles.EmitterCount);
        Assert.Same(copy, engine.Particles.GetEmitter(0));
    }

    [Fact]
    public void Emission_repeats_exactly_and_never_draws_from_the_games_shared_generator()
    {
        var first = RunSphereBurst(out float firstSharedDraw);
        var second = RunSphereBurst(out float secondSharedDraw);

        Assert.Equal(first, second);
        // The first draw of a fresh generator with the same seed. The shared generator is drawn
        // from after the burst, so an equal value shows that emission took nothing from it.
        float untouched = new RandomGenerator(99).Fraction;
        Assert.Equal(untouched, firstSharedDraw);
        Assert.Equal(untouched, secondSharedDraw);
    }

    [Fact]
    public void A_wake_that_starts_and_stops_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var ship = engine.Objects.Create("ship");
        ship.Add<WakeDriver>();
        var wake = engine.Objects.CreateChild(ship, "wake").Add<ParticleEmitter>();
        wake.EmissionRate = 400f;
        wake.Lifetime = 0.7f;
        var sparkle = engine.Objects.CreateChild(ship, "sparkle").Add<ParticleEmitter>();
        sparkle.Shape = ParticleEmitterShape.Sphere;
        sparkle.ShapeRadius = 0.5f;
        sparkle.SimulateInWorldSpace = false;
        sparkle.Gravity = new Vector3(0f, -9.8f, 0f);
        sparkle.EmissionRate = 200f;
        sparkle.Capacity = 50;

        // The first cruise grows the wake to its full 1000 particles; after that nothing may allocate.
        host.StepFrames(WakeDriver.CycleFrames * 2);
        // At 400 per second and 0.7 s of life about 280 wake particles are alive at most, so the
        // slot count follows the capacity of 1000 and not the number in use.
        Assert.Equal(1000, wake.AllocatedSlots);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers five starts and stops of the wake, so resuming emission is measured along with
        // steady running.
        host.StepFrames(WakeDriver.CycleFrames * 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty result: emitters that produced nothing would also allocate
        // nothing.
        Assert.True(wake.ParticleCount > 0 || sparkle.ParticleCount > 0);
    }

    private static Vector3[] RunSphereBurst(out float sharedDraw)
    {
        using var host = new HeadlessHost();
        // Must match the seed of the generator that the caller compares with.
        host.Engine.Random.Reseed(99);
        var emitter = host.Engine.Objects.Create("burst").Add<ParticleEmitter>();
        emitter.Shape = ParticleEmitterShape.Sphere;
        emitter.ShapeRadius = 1f;
        emitter.EmissionRate = 600f;
        host.StepFrames(30);
        var positions = new Vector3[emitter.ParticleCount];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = emitter.Particles[i].Position;
        sharedDraw = host.Engine.Random.Fraction;
        return positions;
    }

    /// <summary>Sails back and forth and drives the wake the way a ship's wake follows its speed: full while moving, none while still.</summary>
    private sealed class WakeDriver : Component, IPhysicsStep
    {
        /// <summary>
        /// At 60 frames per second this is two seconds, the same time as the 100 physics steps of
        /// 0.02 s in which the driver moves and rests once.
        /// </summary>
        public const int CycleFrames = 120;

        private ParticleEmitter? _wake;
        private int _steps;

        void IPhysicsStep.OnPhysicsStep()
        {
            // Looked up on the first step because the driver is added before the wake object
            // exists, then kept so the search is not repeated.
            _wake ??= FindBelow<ParticleEmitter>();
            _steps++;
            // The counter is raised first, so steps 1 to 49 move, 50 to 99 rest and 100 starts the
            // next cruise.
            bool moving = _steps % 100 < 50;
            float speed = moving ? 5f : 0f;
            Transform.Position += new Vector3(0f, 0f, speed * Time.DeltaTime);
            // Zero capacity stops new particles while those already out live on, and the emitter
            // itself is never stopped.
            _wake!.Capacity = speed > 0.1f ? 1000 : 0;
            _wake.LaunchSpeed = speed;
        }
    }
}
