/*
 * Drives Intro and CameraPath together on one object and watches the camera's field of view and
 * two interface objects. The constructor builds the camera and the interface and freezes game
 * time; AddIntro then adds the path and the intro, and the tests step the host through the flight.
 * The interface follows the path's end and the field of view follows its own duration, and the
 * intro removes itself only when both are finished.
 */
using System.Numerics;
using HarbourIsles.Engine.Cameras;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

/// <summary>The opening flight's frame: the interface hidden until the path stops, the field of view eased to its value on real time.</summary>
public sealed class IntroTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly Camera _camera;
    private readonly SceneObject _goldCounter;
    private readonly SceneObject _stick;

    public IntroTests()
    {
        var camera = _host.Engine.Objects.Create("Main Camera");
        _camera = camera.AddConfigured<Camera>(static lens =>
        {
            lens.IsMain = true;
            lens.FieldOfView = 45f;
        });
        _goldCounter = _host.Engine.Objects.Create("GoldCounter");
        _stick = _host.Engine.Objects.Create("Stick");
        // The level waits frozen for its start button the whole time.
        _host.Engine.Time.TimeScale = 0f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected values lie on a straight line from 60 to the configured angle. Halfway through
    /// 3 seconds towards 45 gives 60 - 15 * 0.5 = 52.5, and a quarter of the way towards 75 gives
    /// 60 + 15 * 0.25 = 63.75. Past the end the value holds, as the 5 second case shows.
    /// </summary>
    [Theory]
    [InlineData(45f, 3f, 1.5f, 52.5f)]
    [InlineData(45f, 3f, 3f, 45f)]
    [InlineData(45f, 3f, 5f, 45f)]
    [InlineData(75f, 2f, 1f, 67.5f)]
    [InlineData(75f, 2f, 0.5f, 63.75f)]
    public void The_field_of_view_moves_from_60_degrees_to_the_cameras_own_over_the_paths_duration_while_frozen(float configured, float duration, float seconds, float expected)
    {
        // Must be set before the intro runs, because the intro takes the camera's own value as its
        // target.
        _camera.FieldOfView = configured;
        AddIntro(duration);

        _host.StepSeconds(seconds);

        Assert.Equal(expected, _camera.FieldOfView, 3);
        // Game time has not moved at all, so the change above cannot have come from scaled time.
        Assert.Equal(0f, _host.Engine.Time.Time);
    }

    [Fact]
    public void The_interface_stays_hidden_for_the_flight_and_comes_back_when_it_ends_then_the_intro_goes()
    {
        var (intro, path) = AddIntro(duration: 3f);
        _host.StepFrames(1);
        Assert.Equal(45f, intro._targetFov);
        Assert.Same(_camera, intro._main);
        Assert.Same(path, intro._path);
        Assert.False(_goldCounter.IsActivated);
        Assert.False(_stick.IsActivated);

        // One frame plus 2.9 seconds is still short of the 3 second path; the 0.2 seconds added
        // below carry it past the end.
        _host.StepSeconds(2.9f);
        Assert.True(path.IsPlaying);
        Assert.False(_goldCounter.IsActivated);

        _host.StepSeconds(0.2f);
        Assert.True(_goldCounter.IsActivated && _stick.IsActivated);
        // Compared without a tolerance: the last step has to land on the target itself, not close
        // to it.
        Assert.Equal(45f, _camera.FieldOfView);
        Assert.True(intro.IsDestroyed);
        Assert.True(path.IsDestroyed);
        Assert.DoesNotContain(_host.Log.Lines, static line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void With_no_time_to_fly_the_field_of_view_is_set_at_once_and_the_interface_is_never_left_hidden()
    {
        var (intro, _) = AddIntro(duration: 0f);
        _host.StepFrames(1);

        Assert.Equal(45f, _camera.FieldOfView);
        Assert.True(_goldCounter.IsActivated && _stick.IsActivated);
        Assert.True(intro.IsDestroyed);
        // The path said why it did not fly, in one line.
        Assert.Single(_host.Log.Lines, static line => line.Level == LogLevel.Error && line.Text.Contains("CameraPath on 'Intro' cannot play"));
    }

    /// <summary>
    /// Only the number of points changes the set-up; the text serves as the failure message. Both
    /// cases call Stop after one second, which must show the interface without ending the intro.
    /// </summary>
    [Theory]
    [InlineData("stopped early by code", 3)]
    [InlineData("a path of one point", 1)]
    public void A_flight_that_ends_before_the_field_of_view_has_settled_shows_the_interface_and_still_lets_the_field_of_view_reach_its_value(string why, int points)
    {
        var (intro, path) = AddIntro(duration: 3f, points);
        _host.StepSeconds(1f);
        path.Stop();

        Assert.True(_goldCounter.IsActivated, why);
        Assert.False(intro.IsDestroyed);
        _host.StepSeconds(1f);
        // Two of three seconds have passed, so the angle is 60 - 15 * 2 / 3 = 50. The next 1.1
        // seconds go past the end, and only then does the intro go.
        Assert.Equal(50f, _camera.FieldOfView, 1);
        _host.StepSeconds(1.1f);
        Assert.Equal(45f, _camera.FieldOfView);
        Assert.True(intro.IsDestroyed);
        Assert.True(_goldCounter.IsActivated && _stick.IsActivated);
    }

    [Fact]
    public void Without_a_camera_path_on_its_object_it_says_so_and_shows_the_interface_at_once()
    {
        // The null entry stands between the two objects, so the stick is shown only if the loop
        // steps over it.
        var intro = _host.Engine.Objects.Create("Intro").AddConfigured<Intro>(intro => intro._onFinishActivate = [_goldCounter, null, _stick]);
        _host.StepFrames(1);

        Assert.True(_goldCounter.IsActivated && _stick.IsActivated);
        Assert.Contains("Intro on 'Intro' has no CameraPath on its object; there is no flight to wait for.", _host.Log.Texts);
        _host.StepSeconds(0.1f);
        Assert.True(intro.IsDestroyed);
        Assert.Equal(45f, _camera.FieldOfView);
    }

    /// <summary>
    /// Puts the path on the object before the intro, which looks for its CameraPath there. The
    /// points run 10 units apart along X and sink by 1 each: (0, 20, -20), (10, 19, -20), (20, 18,
    /// -20).
    /// </summary>
    private (Intro Intro, CameraPath Path) AddIntro(float duration, int points = 3)
    {
        var owner = _host.Engine.Objects.Create("Intro");
        var path = owner.AddConfigured<CameraPath>(path =>
        {
            path.Duration = duration;
            for (int i = 0; i < points; i++)
                path.Points.Add(new CameraPathPoint(new Vector3(i * 10f, 20f - i, -20f), Vector3.Zero));
        });
        var intro = owner.AddConfigured<Intro>(intro => intro._onFinishActivate = [_goldCounter, _stick]);
        return (intro, path);
    }
}
