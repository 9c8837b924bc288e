/*
 * Steps a headless engine frame by frame and checks how a particle emitter creates, ages, moves
 * and removes its particles. Tests get an emitter from one factory method, change its settings,
 * step a known number of frames and compare counts or particle values with results worked out by
 * hand. The arithmetic rests on 60 frames per second, so a rate of 60 gives one particle per
 * frame. The default lifetime of 100 s keeps deaths out of tests that are not about them.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>At 60 particles per second and 60 frames per second one particle leaves per frame.</summary>
    private ParticleEmitter MakeEmitter(float rate = 60f, float lifetime = 100f, int capacity = 1000, bool playing = true)
    {
        var emitter = _host.Engine.Objects.Create("emitter").Add<ParticleEmitter>();
        emitter.EmissionRate = rate;
        emitter.Lifetime = lifetime;
        emitter.Capacity = capacity;
        // An emitter plays as soon as it is added, so a test that wants it idle must stop it
        // before the first frame is stepped.
        if (!playing)
            emitter.Stop();
        return emitter;
    }

    [Fact]
    public void Play_stop_and_clear_control_emission_while_stopped_particles_live_on()
    {
        var emitter = MakeEmitter(lifetime: 0.5f, playing: false);
        _host.StepFrames(10);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        Assert.True(emitter.IsPlaying);
        _host.StepFrames(10);
        Assert.Equal(10, emitter.ParticleCount);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        // The oldest particle is now about 20 frames old, or 0.33 s, which is short of the 0.5 s
        // lifetime, so stopping alone must not change the count. The half second that follows
        // outlasts them all.
        _host.StepFrames(10);
        Assert.Equal(10, emitter.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        _host.StepFrames(5);
        // Clearing removes the particles but does not stop emission, so the next frame brings the
        // count to 1.
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        _host.StepFrames(1);
        Assert.Equal(1, emitter.ParticleCount);
    }

    /// <summary>
    /// At 10 per second a frame is due only a sixth of a particle, so the emitter must carry the
    /// fraction from frame to frame; 150 frames then give 25. The rows with capacity 20 and 0 check
    /// that the limit wins over the rate.
    /// </summary>
    [Theory]
    [InlineData(10f, 1000, 1f, 10)]
    [InlineData(10f, 1000, 2.5f, 25)]
    [InlineData(100f, 20, 2f, 20)]
    [InlineData(1000f, 0, 2f, 0)]
    public void The_count_rises_at_the_emission_rate_and_never_exceeds_the_maximum(float rate, int capacity, float seconds, int expected)
    {
        var emitter = MakeEmitter(rate: rate, capacity: capacity);
        // Rounds before the cast so a product just under a whole number does not lose a frame.
        int frames = (int)Math.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            _host.StepFrames(1);
            Assert.InRange(emitter.ParticleCount, 0, capacity);
        }
        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void Lowering_the_maximum_pauses_emission_until_enough_particles_have_died()
    {
        var emitter = MakeEmitter(lifetime: 1f);
        _host.StepFrames(30);
        // With 30 alive and room for 10, no new particle may leave, but the living ones keep their
        // full lifetime of 60 frames.
        emitter.Capacity = 10;
        _host.StepFrames(1);
        Assert.Equal(30, emitter.ParticleCount);

        // Nobody is removed at once; the count only falls until it is back under the new maximum.
        int previous = emitter.ParticleCount;
        for (int i = 0; i < 50; i++)
        {
            _host.StepFrames(1);
            Assert.InRange(emitter.ParticleCount, 0, previous);
            previous = emitter.ParticleCount;
        }
        // The first 30 particles are all dead by now, and emission has resumed and filled the
        // count up to the new limit.
        _host.StepSeconds(1f);
        Assert.Equal(10, emitter.ParticleCount);
    }

    /// <summary>
    /// A capacity of 0 is how a wake is silenced while its emitter keeps playing. The second spent
    /// that way must not build up a debt: 15 frames after the capacity is raised there are exactly
    /// 15 particles, without the 60 that were held back.
    /// </summary>
    [Fact]
    public void A_still_wake_emits_nothing_and_a_moving_one_uses_the_start_speed_of_the_moment()
    {
        var emitter = MakeEmitter();
        // With no spread each particle leaves straight up, so its velocity can be compared exactly
        // with (0, speed, 0).
        emitter.ConeAngle = 0f;
        emitter.Capacity = 0;
        emitter.LaunchSpeed = 0f;
        _host.StepSeconds(1f);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Capacity = 1000;
        emitter.LaunchSpeed = 5f;
        _host.StepFrames(10);
        emitter.LaunchSpeed = 2f;
        _host.StepFrames(5);

        var particles = emitter.Particles;
        Assert.Equal(15, particles.Length);
        // Particles are listed oldest first here. The first ten keep the speed of 5 they were
        // launched with, even though the setting has since dropped to 2.
        for (int i = 0; i < particles.Length; i++)
        {
            var expected = new Vector3(0f, i < 10 ? 5f : 2f, 0f);
            Assert.True(Vector3.Distance(expected, particles[i].Velocity) < 1e-4f, $"particle {i}: {particles[i].Velocity}");
        }
        // The oldest has been rising longer and started faster.
        Assert.True(particles[0].Position.Y > particles[14].Position.Y);
    }

    [Theory]
    [InlineData(ParticleEmitterShape.Cone, ParticleEmissionAxis.Up, 30f)]
    [InlineData(ParticleEmitterShape.Cone, ParticleEmissionAxis.Forward, 30f)]
    [InlineData(ParticleEmitterShape.Cone, ParticleEmissionAxis.Up, 90f)]
    [InlineData(ParticleEmitterShape.Sphere, ParticleEmissionAxis.Up, 0f)]
    public void New_particles_leave_within_the_shape_around_the_turned_emitters_axis(ParticleEmitterShape shape, ParticleEmissionAxis axis, float coneAngle)
    {
        // 6000 per second is 100 per frame, enough samples for the extremes of the shape to be
        // nearly reached.
        var emitter = MakeEmitter(rate: 6000f);
        emitter.Shape = shape;
        emitter.Axis = axis;
        emitter.ConeAngle = coneAngle;
        emitter.LaunchSpeed = 3f;
        emitter.Transform.LocalAngles = new Vector3(40f, 70f, 0f);
        // Read after the turn, so the expected axis includes the emitter's rotation.
        Vector3 expectedAxis = axis == ParticleEmissionAxis.Up ? emitter.Transform.Up : emitter.Transform.Forward;
        _host.StepFrames(2);

        var particles = emitter.Particles;
        Assert.True(particles.Length >= 100);
        float widest = 0f;
        var lowest = new Vector3(float.MaxValue);
        var highest = new Vector3(float.MinValue);
        foreach (ref readonly var p in particles)
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            var direction = Vector3.Normalize(p.Velocity);
            // Clamped because rounding can push the dot product of two unit vectors slightly past
            // 1, for which Acos returns NaN.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(direction, expectedAxis), -1f, 1f)) * 180f / MathF.PI);
            lowest = Vector3.Min(lowest, direction);
            highest = Vector3.Max(highest, direction);
        }
        if (shape == ParticleEmitterShape.Cone)
        {
            // The angle is measured from the axis to the edge of the cone. The lower bound matters
            // as well: with 30 degrees the widest particle must lie at 24 or more, so a spray that
            // is too narrow fails.
            Assert.InRange(widest, coneAngle * 0.8f, coneAngle + 0.01f);
        }
        else
        {
            // Every axis is reached nearly at both ends: the directions cover the whole sphere.
            Assert.True(lowest.X < -0.9f && lowest.Y < -0.9f && lowest.Z < -0.9f, $"lowest {lowest}");
            Assert.True(highest.X > 0.9f && highest.Y > 0.9f && highest.Z > 0.9f, $"highest {highest}");
        }
    }

    [Fact]
    public void Particles_fade_toward_the_end_colour_fall_by_gravity_and_die_after_their_lifetime()
    {
        var emitter = MakeEmitter(lifetime: 0.5f);
        emitter.LaunchSpeed = 0f;
        emitter.Gravity = new Vector3(0f, -10f, 0f);
        emitter.LaunchColor = new Color(1f, 0f, 0f, 1f);
        emitter.FinalColor = new Color(0f, 0f, 1f, 0f);
        // One frame and a stop leave a single particle, whose age is still 0 and whose colour is
        // the launch colour.
        _host.StepFrames(1);
        emitter.Stop();
        Assert.Equal(Color.Red, emitter.Particles[0].Color);

        // 15 frames are 0.25 s, half the lifetime, so red, blue and alpha each stand at 0.5 and
        // gravity has added -10 * 0.25 = -2.5 to the velocity.
        _host.StepFrames(15);
        var p = emitter.Particles[0];
        Assert.Equal(0.25f, p.Age, 3);
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.B, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(-2.5f, p.Velocity.Y, 3);
        // The exact fall is 0.3125; updating velocity before position in each frame gives 0.333.
        // The range admits both.
        Assert.InRange(p.Position.Y, -0.36f, -0.3f);

        // With time scaled to zero, frames still run but no particle ages.
        _host.Engine.Time.TimeScale = 0f;
        _host.StepFrames(60);
        Assert.Equal(0.25f, emitter.Particles[0].Age, 3);

        _host.Engine.Time.TimeScale = 1f;
        // 15 + 12 frames are 0.45 s, just inside the lifetime; four more make about 0.52 s and end
        // it.
        _host.StepFrames(12);
        Assert.Equal(1, emitter.ParticleCount);
        _host.StepFrames(4);
        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// Positions are read in world coordinates in both modes, so a local particle shows the
    /// emitter's shift of 10 while a world-space one stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 10f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow(bool worldSpace, float expectedX)
    {
        var emitter = MakeEmitter();
        emitter.SimulateInWorldSpace = worldSpace;
        emitter.LaunchSpeed = 0f;
        _host.StepFrames(1);
        emitter.Stop();

        emitter.Transform.Position = new Vector3(10f, 0f, 0f);
        _host.StepFrames(1);
        Assert.Equal(expectedX, emitter.Particles[0].Position.X, 4);
    }

    [Fact]
    public void A_moving_world_space_emitter_lays_one_frames_particles_along_its_way()
    {
        // 240 per second is four per frame. The second frame's four are spread evenly from the old
        // position to the new one, at x = 1, 2, 3 and 4, so a fast emitter leaves a trail and not
        // clumps.
        var emitter = MakeEmitter(rate: 240f);
        emitter.LaunchSpeed = 0f;
        _host.StepFrames(1);
        emitter.Transform.Position = new Vector3(4f, 0f, 0f);
        _host.StepFrames(1);

        var particles = emitter.Particles;
        Assert.Equal(8, particles.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, particles[i].Position.X, 4);
            Assert.Equal(i + 1f, particles[i + 4].Position.X, 4);
        }
    }

    [Fact]
    public void A_non_looping_emitter_stops_by_itself_after_its_duration_and_plays_again_on_request()
    {
        var emitter = MakeEmitter();
        emitter.Looping = false;
        emitter.Duration = 0.5f;
        // The emitter has been playing since it was added; stopping and playing begins a fresh run
        // under the new settings.
        emitter.Stop();
        emitter.Play();
        // Twice the duration: emission ends after 30 frames, and the particles already out remain.
        // The later quarter second adds 15 to them.
        _host.StepSeconds(1f);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(30, emitter.ParticleCount);

        emitter.Play();
        _host.StepSeconds(0.25f);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(45, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivation_stops_and_clears_and_reactivation_plays_only_with_play_on_enable(bool playsWhenActivated)
    {
        var emitter = MakeEmitter();
        emitter.PlaysWhenActivated = playsWhenActivated;
        _host.StepFrames(5);
        Assert.Equal(1, _host.Engine.Particles.EmitterCount);

        // Deactivation takes effect at once, without a frame in between, and also takes the
        // emitter off the system's list.
        emitter.SceneObject.Deactivate();
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(0, _host.Engine.Particles.EmitterCount);

        emitter.SceneObject.Activate();
        _host.StepFrames(5);
        Assert.Equal(playsWhenActivated, emitter.IsPlaying);
        Assert.Equal(playsWhenActivated ? 5 : 0, emitter.ParticleCount);
        // The emitter is listed again after activation even when it does not play.
        Assert.Same(emitter, _host.Engine.Particles.GetEmitter(0));
    }

    /// <summary>
    /// A rate that is negative or not finite, a lifetime of zero or NaN, and a negative capacity
    /// each yield no particles. The emitter still reports that it is playing, so a bad setting is
    /// not the same as a stop.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 100)]
    [InlineData(-5f, 1f, 100)]
    [InlineData(float.PositiveInfinity, 1f, 100)]
    [InlineData(60f, 0f, 100)]
    [InlineData(60f, float.NaN, 100)]
    [InlineData(60f, 1f, -3)]
    public void Broken_settings_emit_nothing_instead_of_failing(float rate, float lifetime, int capacity)
    {
        var emitter = MakeEmitter(rate, lifetime, capacity);
        _host.StepSeconds(1f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
    }

    /// <summary>
    /// About 16.7 million particles are due in this one frame, so both the storage and the count
    /// run into the fixed limit instead of following the requested capacity.
    /// </summary>
    [Fact]
    public void An_absurd_maximum_is_held_to_the_particle_limit()
    {
        var emitter = MakeEmitter(rate: 1e9f, capacity: int.MaxValue);
        _host.StepFrames(1);
        Assert.Equal(ParticleEmitter.ParticleLimit, emitter.AllocatedSlots);
        Assert.Equal(ParticleEmitter.ParticleLimit, emitter.ParticleCount);
    }
}
