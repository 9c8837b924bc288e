using System.Diagnostics;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Bench.Physics;

/// <summary>
/// An engine holding a seeded field of static volumes and a crowd of moving ones that wander over a
/// square area, turning a little every step and bouncing off its edges. The same seed gives the
/// same volumes and the same paths, so two crowds can be run side by side with different broadphases.
/// </summary>
public sealed class WanderingCrowd
{
    /// <summary>Real seconds per frame; equal to the physics step, so every frame runs exactly one contact pass.</summary>
    public const float FrameDelta = 0.02f;

    private const float Speed = 0.3f;

    private readonly Random _random;
    private readonly float _area;
    private readonly Transform[] _movers;
    private readonly float[] _headings;
    private readonly List<TriggerVolume> _volumes = new();

    public WanderingCrowd(int seed, int movingCount, int staticCount, float area, BroadphaseKind broadphase, List<long>? events)
    {
        _random = new Random(seed);
        _area = area;
        // Rethrow: a fault inside a measured step must stop the run.
        Engine = new GameEngine(new GameEngineOptions { RandomSeed = seed, ExceptionPolicy = ComponentExceptionPolicy.Rethrow });
        Engine.Physics.Broadphase = broadphase;
        var statics = Engine.Objects.Create("statics");
        for (int i = 0; i < staticCount; i++)
            AddVolume(statics, $"static {i}", isStatic: true, events);

        var moving = Engine.Objects.Create("moving");
        _movers = new Transform[movingCount];
        _headings = new float[movingCount];
        for (int i = 0; i < movingCount; i++)
        {
            _movers[i] = AddVolume(moving, $"mover {i}", isStatic: false, events).Transform;
            _headings[i] = Next(0f, MathF.Tau);
        }
        Engine.Step(FrameDelta);
    }

    public GameEngine Engine { get; }

    /// <summary>Every volume of the crowd, static and moving, in the order they were made.</summary>
    public IReadOnlyList<TriggerVolume> Volumes => _volumes;

    /// <summary>Moves every wanderer one step along its path; this is the game's work, not the contact pass.</summary>
    public void Move()
    {
        for (int i = 0; i < _movers.Length; i++)
        {
            float heading = _headings[i] + Next(-0.3f, 0.3f);
            var position = _movers[i].LocalPosition + new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * Speed;
            if (position.X < 0f || position.X > _area)
            {
                heading = MathF.PI - heading;
                position.X = Math.Clamp(position.X, 0f, _area);
            }
            if (position.Z < 0f || position.Z > _area)
            {
                heading = -heading;
                position.Z = Math.Clamp(position.Z, 0f, _area);
            }
            _headings[i] = heading;
            _movers[i].LocalPosition = position;
        }
    }

    public void Step() => Engine.Step(FrameDelta);

    /// <summary>
    /// One contact pass run directly instead of through a frame, with the search timed apart from
    /// ending, beginning and delivering the contacts: the engine's own search, or
    /// <paramref name="baseline"/>'s in its place. Returns the search's milliseconds and, in
    /// <paramref name="passMilliseconds"/>, the whole pass's.
    /// </summary>
    public double SearchPass(SortAndSweep? baseline, out double passMilliseconds)
    {
        var world = Engine.Physics;
        long start = Stopwatch.GetTimestamp();
        world.Contacts.StartPass();
        if (baseline is null)
            world.Pairs.FindPairs(world.Broadphase);
        else
            baseline.FindPairs(world.Contacts);
        double search = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        world.FinishContactPass();
        passMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return search;
    }

    private TriggerVolume AddVolume(SceneObject group, string name, bool isStatic, List<long>? events)
    {
        var sceneObject = Engine.Objects.CreateChild(group, name);
        sceneObject.Transform.LocalPosition = new Vector3(Next(0f, _area), Next(-0.5f, 0.5f), Next(0f, _area));
        sceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, Next(0f, MathF.Tau));
        TriggerVolume volume;
        if (_random.Next(2) == 0)
        {
            var sphere = sceneObject.Add<SphereVolume>();
            sphere.Radius = Next(0.5f, 2.5f);
            volume = sphere;
        }
        else
        {
            var box = sceneObject.Add<BoxVolume>();
            box.Size = new Vector3(Next(1f, 5f), Next(1f, 3f), Next(1f, 5f));
            volume = box;
        }
        volume.IsStatic = isStatic;
        _volumes.Add(volume);
        var recorder = sceneObject.Add<ContactRecorder>();
        recorder.Events = events;
        recorder.OwnVolumeId = volume.VolumeId;
        return volume;
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
