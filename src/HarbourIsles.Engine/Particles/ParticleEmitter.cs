using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Particles;

/// <summary>
/// Emits simple particles from its object and simulates them once per frame on game time; the host
/// draws <see cref="Particles"/> of every emitter listed by <c>GameEngine.Particles</c>.
/// <para>While playing, <see cref="EmissionRate"/> particles per second leave the object along the
/// cone or sphere of <see cref="Shape"/> at <see cref="LaunchSpeed"/>, fall by <see cref="Gravity"/>,
/// fade from <see cref="LaunchColor"/> to <see cref="FinalColor"/> and die after <see cref="Lifetime"/>.
/// Changes to the settings take effect at the next step; a particle keeps the speed and lifetime it
/// was emitted with.</para>
/// <para>Never more than <see cref="Capacity"/> particles are emitted into the live set. Lowering it
/// below the live count does not remove anyone: emission pauses and the count falls as particles
/// die, so a wake that is switched off trails away instead of vanishing.</para>
/// <para>Deactivating the object or disabling the emitter stops it and removes its particles;
/// enabling it again plays it only when <see cref="PlaysWhenActivated"/> is set.</para>
/// <para>Particles live in a preallocated array that grows only when <see cref="Capacity"/> rises
/// above every earlier value; after that a step allocates nothing.</para>
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>The most particles one emitter holds, whatever <see cref="Capacity"/> says, so a wrong value cannot exhaust memory.</summary>
    public const int ParticleLimit = 100_000;

    /// <summary>Particles per second while playing; zero, negative or non-finite emits nothing.</summary>
    [Config] public float EmissionRate = 10f;

    /// <summary>Seconds each new particle lives; zero, negative or non-finite emits nothing.</summary>
    [Config] public float Lifetime = 1f;

    /// <summary>Speed of new particles in units per second, along their emission direction.</summary>
    [Config] public float LaunchSpeed = 1f;

    /// <summary>The most live particles emission fills up to; clamped to 0..<see cref="ParticleLimit"/>.</summary>
    [Config, ConfigRange(0, ParticleLimit)] public int Capacity = 100;

    /// <summary>Edge length of new particles in world units.</summary>
    [Config] public float ParticleSize = 0.2f;

    [Config] public Color LaunchColor = Color.White;

    /// <summary>The colour a particle reaches at the end of its life; transparent by default, so particles fade out.</summary>
    [Config] public Color FinalColor = new(1f, 1f, 1f, 0f);

    /// <summary>Acceleration of every live particle in world units per second squared.</summary>
    [Config] public Vector3 Gravity = Vector3.Zero;

    [Config] public ParticleEmitterShape Shape = ParticleEmitterShape.Cone;

    /// <summary>Largest angle in degrees between a cone's emission direction and its axis (0 emits straight along the axis).</summary>
    [Config] public float ConeAngle = 25f;

    /// <summary>Radius of the disc (cone) or ball (sphere) around the object that particles start from; 0 starts them at the object.</summary>
    [Config] public float ShapeRadius;

    /// <summary>The object's axis a cone emits along.</summary>
    [Config] public ParticleEmissionAxis Axis = ParticleEmissionAxis.Up;

    /// <summary>Starts playing each time the emitter becomes enabled on an active object.</summary>
    [Config] public bool PlaysWhenActivated = true;

    /// <summary>Emits until stopped; otherwise playing ends by itself after <see cref="Duration"/> seconds.</summary>
    [Config] public bool Looping = true;

    /// <summary>Seconds a non-looping emitter emits per <see cref="Play"/>.</summary>
    [Config] public float Duration = 1f;

    /// <summary>
    /// Particles keep their world position when the emitter moves (trails and wakes); otherwise they
    /// move and turn with the emitter.
    /// </summary>
    [Config] public bool SimulateInWorldSpace = true;

    internal int SystemSlot = -1;

    private const double WholeParticleTolerance = 1e-9;

    private RandomGenerator? _random;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private double _emissionDebt;
    private double _playedSeconds;
    private Vector3 _lastOrigin;
    private bool _hasLastOrigin;
    private bool _liveInWorldSpace = true;

    // An own generator seeded from the instance id repeats from run to run and never advances the game's shared one.
    private RandomGenerator Random => _random ??= new RandomGenerator(InstanceId);

    /// <summary>Emitting: true from <see cref="Play"/> until <see cref="Stop"/>, deactivation or the end of a non-looping run.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Live particles; may exceed <see cref="Capacity"/> for a while after it was lowered.</summary>
    public int ParticleCount => _count;

    /// <summary>Particles the emitter has room for without allocating.</summary>
    public int AllocatedSlots => _particles.Length;

    /// <summary>The live particles, oldest first; valid until the next step of the particle system.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting; does nothing while already playing (a non-looping run is not restarted).</summary>
    public void Play()
    {
        if (_playing)
            return;
        _playing = true;
        _playedSeconds = 0;
        _emissionDebt = 0;
        _hasLastOrigin = false;
    }

    /// <summary>Stops emitting; the live particles go on until their lifetime ends.</summary>
    public void Stop()
    {
        _playing = false;
        _emissionDebt = 0;
    }

    /// <summary>Removes every live particle at once; playing goes on if it was on.</summary>
    public void Clear()
    {
        _count = 0;
        _hasLastOrigin = false;
    }

    protected internal override void OnEnabled()
    {
        Engine.Particles.Register(this);
        if (PlaysWhenActivated)
            Play();
    }

    protected internal override void OnDisabled()
    {
        Engine.Particles.Unregister(this);
        Stop();
        Clear();
    }

    protected internal override void OnDestroyed()
    {
        Engine.Particles.Unregister(this);
    }

    /// <summary>Ages and moves the live particles by <paramref name="deltaSeconds"/> of game time, then emits the ones due.</summary>
    internal void Simulate(float deltaSeconds)
    {
        float dt = deltaSeconds > 0f && float.IsFinite(deltaSeconds) ? deltaSeconds : 0f;
        var transform = Transform;
        Vector3 origin = transform.Position;
        Quaternion rotation = transform.Rotation;
        bool worldSpace = SimulateInWorldSpace;
        if (worldSpace != _liveInWorldSpace)
            ChangeSpace(worldSpace, origin, rotation);
        if (_count > 0)
            Advance(dt, origin, rotation, worldSpace);
        if (_playing && dt > 0f)
            Emit(dt, origin, rotation, worldSpace);
        _lastOrigin = origin;
        _hasLastOrigin = true;
    }

    private void Advance(float dt, Vector3 origin, Quaternion rotation, bool worldSpace)
    {
        Vector3 gravity = worldSpace ? Gravity : Vector3.Transform(Gravity, Quaternion.Conjugate(rotation));
        Vector3 gravityStep = gravity * dt;
        Color start = LaunchColor;
        Color end = FinalColor;
        var particles = _particles;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime)
                continue;
            Vector3 velocity = p.Velocity + gravityStep;
            p.Age = age;
            p.Velocity = velocity;
            if (worldSpace)
            {
                p.Position += velocity * dt;
            }
            else
            {
                p.LocalPosition += velocity * dt;
                p.Position = origin + Vector3.Transform(p.LocalPosition, rotation);
            }
            p.Color = Color.Lerp(start, end, age / p.Lifetime);

            // Compacting in place keeps the survivors oldest first without a second array.
            if (kept != i)
                particles[kept] = p;
            kept++;
        }
        _count = kept;
    }

    private void Emit(float dt, Vector3 origin, Quaternion rotation, bool worldSpace)
    {
        double emitSeconds = dt;
        if (!Looping)
        {
            double remaining = Duration - _playedSeconds;
            emitSeconds = remaining > 0 ? Math.Min(dt, remaining) : 0;
            _playedSeconds += dt;
            if (!(_playedSeconds < Duration))
                _playing = false;
        }

        float rate = EmissionRate;
        float lifetime = Lifetime;
        if (!(rate > 0f) || !float.IsFinite(rate) || !(lifetime > 0f) || !float.IsFinite(lifetime))
            return;
        _emissionDebt += rate * emitSeconds;
        double due = Math.Floor(_emissionDebt + WholeParticleTolerance);
        if (due < 1)
            return;
        _emissionDebt = Math.Max(0, _emissionDebt - due);

        // Particles due while the live set is full are dropped, not saved up for a burst later.
        int limit = Math.Clamp(Capacity, 0, ParticleLimit);
        int room = limit - _count;
        int spawn = due >= room ? room : (int)due;
        if (spawn <= 0)
            return;
        if (limit > _particles.Length)
            Array.Resize(ref _particles, limit);

        float speed = float.IsFinite(LaunchSpeed) ? LaunchSpeed : 0f;
        float size = ParticleSize > 0f && float.IsFinite(ParticleSize) ? ParticleSize : 0f;
        Vector3 from = _hasLastOrigin ? _lastOrigin : origin;
        for (int k = 0; k < spawn; k++)
        {
            SampleShape(out Vector3 direction, out Vector3 offset);
            ref Particle p = ref _particles[_count++];
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.Size = size;
            p.Color = LaunchColor;
            if (worldSpace)
            {
                // Spreading a frame's particles along the way the emitter came keeps fast wakes from clumping.
                Vector3 start = Vector3.Lerp(from, origin, (k + 1f) / spawn);
                p.Position = start + Vector3.Transform(offset, rotation);
                p.Velocity = Vector3.Transform(direction, rotation) * speed;
                p.LocalPosition = Vector3.Zero;
            }
            else
            {
                p.LocalPosition = offset;
                p.Position = origin + Vector3.Transform(offset, rotation);
                p.Velocity = direction * speed;
            }
        }
    }

    /// <summary>Draws a unit emission direction and a start offset in the emitter's own frame.</summary>
    private void SampleShape(out Vector3 direction, out Vector3 offset)
    {
        float radius = ShapeRadius > 0f && float.IsFinite(ShapeRadius) ? ShapeRadius : 0f;
        if (Shape == ParticleEmitterShape.Sphere)
        {
            float z = (2f * Random.Fraction) - 1f;
            float phi = 2f * MathF.PI * Random.Fraction;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            direction = new Vector3(ring * MathF.Cos(phi), ring * MathF.Sin(phi), z);
            offset = radius > 0f ? direction * (radius * MathF.Cbrt(Random.Fraction)) : Vector3.Zero;
            return;
        }

        float angle = ConeAngle > 0f ? MathF.Min(ConeAngle, 180f) * (MathF.PI / 180f) : 0f;

        // Drawing the cosine evenly spreads directions evenly over the cone's cap.
        float cosTheta = 1f - (Random.Fraction * (1f - MathF.Cos(angle)));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        float turn = 2f * MathF.PI * Random.Fraction;
        float across = sinTheta * MathF.Cos(turn);
        float side = sinTheta * MathF.Sin(turn);
        Vector2 disc = Vector2.Zero;
        if (radius > 0f)
        {
            float discRadius = radius * MathF.Sqrt(Random.Fraction);
            float discTurn = 2f * MathF.PI * Random.Fraction;
            disc = new Vector2(discRadius * MathF.Cos(discTurn), discRadius * MathF.Sin(discTurn));
        }
        if (Axis == ParticleEmissionAxis.Forward)
        {
            direction = new Vector3(across, side, cosTheta);
            offset = new Vector3(disc.X, disc.Y, 0f);
        }
        else
        {
            direction = new Vector3(across, cosTheta, side);
            offset = new Vector3(disc.X, 0f, disc.Y);
        }
    }

    /// <summary>Re-expresses the live particles when <see cref="SimulateInWorldSpace"/> was switched while they fly.</summary>
    private void ChangeSpace(bool toWorldSpace, Vector3 origin, Quaternion rotation)
    {
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            if (toWorldSpace)
            {
                p.Velocity = Vector3.Transform(p.Velocity, rotation);
            }
            else
            {
                p.LocalPosition = Vector3.Transform(p.Position - origin, toLocal);
                p.Velocity = Vector3.Transform(p.Velocity, toLocal);
            }
        }
        _liveInWorldSpace = toWorldSpace;
    }
}
