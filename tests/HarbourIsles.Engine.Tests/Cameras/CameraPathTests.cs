/*
 * Plays CameraPath components on a headless host and samples the moved object's transform frame by
 * frame. The constructor creates the main camera, AddPath puts a path on an object called "Intro",
 * and stepping the host starts and advances the flight. Every path made by AddPath counts its
 * Stopped events in _stops, which lets the tests demand exactly one notification per flight,
 * however it ends. Engine.CameraPaths is asked separately which objects are being moved.
 */
using System.Numerics;
using HarbourIsles.Engine.Cameras;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Cameras;

/// <summary>Flights of the view camera: through every stop, eased at both ends, on real time, and always ending with one notification.</summary>
public sealed class CameraPathTests : IDisposable
{
    /// <summary>
    /// The second and third stops are only about 1.7 units apart, while the first leg is about 42.
    /// Such uneven spacing would make the speed jump if each leg simply took the same share of the
    /// time, so keep it when changing the points.
    /// </summary>
    private static readonly CameraPathPoint[] Flight =
    [
        new(new Vector3(-30f, 30f, -40f), new Vector3(0f, 0f, 0f)),
        new(new Vector3(10f, 22f, -30f), new Vector3(5f, 0f, 2f)),
        new(new Vector3(11f, 21f, -29f), new Vector3(6f, 0f, 3f)),
        new(new Vector3(30f, 12f, 0f), new Vector3(25f, 0f, 9f)),
        new(new Vector3(0f, 16.55f, -14f), new Vector3(0f, 0.55f, -1f)),
    ];

    private readonly HeadlessHost _host = new();
    private readonly SceneObject _camera;
    private int _stops;

    public CameraPathTests()
    {
        _camera = Engine.Objects.Create("Main Camera");
        // A path without a moved object of its own flies the main camera, so this flag is what
        // ties most tests here to _camera.
        _camera.AddConfigured<Camera>(static camera => camera.IsMain = true);
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void Flies_the_view_camera_through_every_stop_on_real_time_while_frozen_easing_in_and_out_and_ends_on_the_last_stop_once()
    {
        // Game time is frozen so that only real time can carry the flight.
        Engine.Time.TimeScale = 0f;
        var path = AddPath(Flight, duration: 3f);
        _host.StepFrames(1);
        Assert.True(path.IsPlaying);
        Assert.True(Engine.CameraPaths.IsMoving(_camera));

        var positions = new List<Vector3>();
        var forwards = new List<Vector3>();
        // The limit of 1000 frames keeps a flight that never ends from hanging the test run.
        while (path.IsPlaying && positions.Count < 1000)
        {
            // Sampled before stepping, so the list holds only positions seen while the path was
            // playing; the final resting place is checked on its own below.
            positions.Add(_camera.Transform.Position);
            forwards.Add(_camera.Transform.Forward);
            _host.StepFrames(1);
        }

        // 180 frames of 1/60 s of real time, although game time stood still.
        Assert.InRange(positions.Count, 179, 181);
        Assert.Equal(0f, Engine.Time.Time);
        Assert.Equal(1, _stops);
        Assert.True(path.HasStopped);
        Assert.False(Engine.CameraPaths.IsMoving(_camera));
        var last = Flight[^1];
        // The end position must be exact, not merely close, so the flight has to land on the stop
        // itself.
        Assert.Equal(last.Position, _camera.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(last.LookAt - last.Position), _camera.Transform.Forward) < 1e-4f);
        // The camera's own sideways axis stays level: it never rolls.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, _camera.Transform.Rotation).Y, 4);

        var steps = new List<float>();
        for (int i = 1; i < positions.Count; i++)
            steps.Add(Vector3.Distance(positions[i - 1], positions[i]));
        // The longest step of the flight serves as the yardstick: the limits below are shares of
        // it, so they hold for other distances and durations too.
        float widest = steps.Max();
        // Eased: it creeps away from the first stop and settles onto the last one.
        Assert.True(steps[0] < widest * 0.05f && steps[^1] < widest * 0.05f, $"first {steps[0]}, last {steps[^1]}, widest {widest}");
        // Smooth: no step jumps far beyond its neighbours, also across the two crowded stops in the middle.
        for (int i = 1; i < steps.Count; i++)
            Assert.True(MathF.Abs(steps[i] - steps[i - 1]) < widest * 0.08f, $"step {i}: {steps[i - 1]} then {steps[i]}");
        // A dot product of 0.995 between two directions is a turn of a little under 6 degrees, the
        // most the view may swing in one frame.
        for (int i = 1; i < forwards.Count; i++)
            Assert.True(Vector3.Dot(forwards[i - 1], forwards[i]) > 0.995f, $"the view swung at frame {i}");
        // Through every stop: some frame passes within a step of each position.
        foreach (var stop in Flight)
            Assert.True(positions.Min(p => Vector3.Distance(p, stop.Position)) <= widest, $"missed {stop.Position}");

        // More frames after the end would expose a notification that is raised again.
        _host.StepFrames(5);
        Assert.Equal(1, _stops);
    }

    /// <summary>
    /// Columns are the case name, the points, the duration and the problem text expected in the
    /// log. Point numbers in the text count from zero, so "point 1" is the second point.
    /// </summary>
    public static TheoryData<string, CameraPathPoint[], float, string> BadFlights => new()
    {
        { "one point", Flight[..1], 3f, "it has 1 points and needs at least two" },
        { "no points", [], 3f, "it has 0 points and needs at least two" },
        { "a position that is not a number", [Flight[0], new(new Vector3(float.NaN, 1f, 1f), Vector3.Zero)], 3f, "point 1 has a position or look point that is not a finite number" },
        { "an endless look point", [Flight[0], new(Vector3.One, new Vector3(0f, float.PositiveInfinity, 0f))], 3f, "point 1 has a position or look point that is not a finite number" },
        { "no time", Flight, 0f, "its duration 0 is not a positive number of seconds" },
        { "negative time", Flight, -1.5f, "its duration -1.5 is not a positive number of seconds" },
        { "time that is not a number", Flight, float.NaN, "its duration NaN is not a positive number of seconds" },
        { "endless time", Flight, float.PositiveInfinity, "its duration Infinity is not a positive number of seconds" },
    };

    [Theory]
    [MemberData(nameof(BadFlights))]
    public void A_path_that_cannot_be_played_says_why_in_one_line_and_stops_at_once_with_its_notification(string why, CameraPathPoint[] points, float duration, string problem)
    {
        // A position that none of the flights contains, so any write by the refused path would
        // show.
        _camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var path = AddPath(points, duration);
        _host.StepFrames(3);

        Assert.True(_stops == 1, why);
        Assert.False(path.IsPlaying);
        Assert.True(path.HasStopped);
        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.Transform.Position);
        var errors = _host.Log.Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Text).ToList();
        // The whole list is compared after three frames, so a line repeated per frame fails as
        // well as a wrong one.
        Assert.Equal([$"CameraPath on 'Intro' cannot play: {problem}; it stops at once."], errors);
    }

    [Fact]
    public void Stopping_by_code_or_by_deactivation_ends_the_flight_where_it_is_with_one_notification_each()
    {
        var path = AddPath(Flight, duration: 3f);
        _host.StepFrames(60);
        var midway = _camera.Transform.Position;
        path.Stop();
        // The second call finds the path already stopped and must not raise the event again.
        path.Stop();
        _host.StepFrames(10);
        Assert.Equal(1, _stops);
        Assert.Equal(midway, _camera.Transform.Position);
        Assert.False(Engine.CameraPaths.IsMoving(_camera));

        // Playing again starts over from the first stop.
        Assert.True(path.Play());
        // Checked before any frame is stepped: Play itself puts the camera on the first stop.
        Assert.Equal(Flight[0].Position, _camera.Transform.Position);
        _host.StepFrames(10);
        // Deactivating the object that carries the path ends the flight during the call, with no
        // frame needed for the notification.
        path.SceneObject.Deactivate();
        Assert.Equal(2, _stops);
        Assert.False(path.IsPlaying);
        Assert.Equal(0, Engine.CameraPaths.PlayingCount);
    }

    [Fact]
    public void It_flies_the_object_it_is_given_and_stops_when_that_object_is_destroyed()
    {
        var drone = Engine.Objects.Create("Drone");
        var path = AddPath(Flight, duration: 3f, moved: drone);
        // The main camera is parked off the route and must stay there, because the path was given
        // the drone instead.
        _camera.Transform.Position = new Vector3(1f, 2f, 3f);
        _host.StepFrames(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.Transform.Position);
        Assert.True(Engine.CameraPaths.IsMoving(drone));
        Assert.False(Engine.CameraPaths.IsMoving(_camera));

        Engine.Objects.Destroy(drone);
        // Frames are stepped before the check, so the path may notice the lost object in its
        // update.
        _host.StepFrames(2);
        Assert.False(path.IsPlaying);
        Assert.Equal(1, _stops);
    }

    [Fact]
    public void A_playing_flight_allocates_nothing_per_frame()
    {
        var path = AddPath(Flight, duration: 10f);
        // The first frames may allocate while the flight starts, so they are left out of the
        // measurement.
        _host.StepFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(path.IsPlaying);
        // The margin of 256 bytes is less than one byte per frame, so even one small object
        // allocated in each frame would fail.
        Assert.True(allocated < 256, $"{allocated} bytes over 300 frames");
    }

    /// <summary>
    /// Points and duration are set inside the configuring action, but Stopped is subscribed only
    /// afterwards. The tests for unplayable paths still count one stop, so a path must not start,
    /// or refuse to start, before this method returns. The points are copied into a new list, which
    /// keeps the shared Flight array out of the component's reach.
    /// </summary>
    private CameraPath AddPath(CameraPathPoint[] points, float duration, SceneObject? moved = null)
    {
        var path = Engine.Objects.Create("Intro").AddConfigured<CameraPath>(path =>
        {
            path.Points = points.ToList();
            path.Duration = duration;
            path.MovedObject = moved;
        });
        path.Stopped += () => _stops++;
        return path;
    }
}
