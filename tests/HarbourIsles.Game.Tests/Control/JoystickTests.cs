/*
 * Drives the on-screen stick through simulated mouse and touch input and checks the steering
 * state, the player's movement and turning, and the two visuals. Each test gets a fresh
 * JoystickScene, feeds input to its host, steps frames and then reads the static JoystickMovement
 * members, which the scene's controller fills in. One step lasts 0.02 s, so the acceleration of 50
 * changes the speed by 1 per step, and the full speed of 10 takes ten steps.
 */
using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Control;

public sealed class JoystickTests : IDisposable
{
    private static readonly Vector2 Press = new(300f, 500f);

    private readonly JoystickScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GameTestHost Host => _scene.Host;

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Compares directions only, through the dot product of unit vectors, so the distance moved
    /// does not matter. A zero move normalises to NaN and fails the check.
    /// </summary>
    private static void AssertSameDirection(Vector3 expected, Vector3 moved) =>
        Assert.True(Vector3.Dot(Vector3.Normalize(expected), Vector3.Normalize(moved)) > 0.9999f, $"Expected a move along {expected}, got {moved}.");

    [Fact]
    public void Initialising_logs_the_full_deflection_the_screen_width_and_the_fraction()
    {
        Assert.True(Host.Log.Contains("108 1080 0.1"));
        Assert.Equal(JoystickScene.FullDeflection, JoystickMovement.MaxDistance);
        Assert.Equal(JoystickScene.ScreenCenter, JoystickMovement.ScreenCenter);
        Assert.Equal((10f, 8f, 50f), (JoystickMovement.MaxSpeed, JoystickMovement.TurnSpeed, JoystickMovement.Acceleration));
    }

    [Fact]
    public void The_process_wide_reset_returns_the_stick_to_its_program_start_state()
    {
        // Moves the static state away from its defaults first, so the zeros below come from the
        // reset. The reset also clears MaxSpeed and MaxDistance, which hold 10 and 108 only after
        // a controller has initialised.
        _scene.Drag(Press, Press + new Vector2(200f, 0f), 5);

        GameProcess.ResetProcessWideState();

        Assert.False(JoystickMovement.Tapping);
        Assert.Equal((0f, 0f, 0f, 0f), (JoystickMovement.CurrentSpeed, JoystickMovement.MaxSpeed, JoystickMovement.MaxDistance, JoystickMovement.Distance));
        Assert.Equal(Vector2.Zero, JoystickMovement.Joystick);
        Assert.Equal(Vector2.Zero, JoystickMovement.Target);
    }

    [Fact]
    public void Touch_and_hold_without_moving_stands_still_and_turns_toward_the_camera_yaw()
    {
        var start = _scene.Position;
        Host.PointerDown(Press);
        Host.StepFrames(1);

        Assert.True(JoystickMovement.Tapping);
        Assert.Equal(Press, JoystickMovement.Joystick);
        Assert.Equal(Press, JoystickMovement.Target);
        // One step has begun the turn but not finished it, so the facing lies strictly between 0
        // and the camera's 30°.
        Assert.InRange(_scene.Facing, 1f, JoystickScene.CameraYaw - 1f);

        Host.StepFrames(60);
        Assert.Equal(0f, JoystickMovement.CurrentSpeed);
        Assert.Equal(start, _scene.Position);
        Assert.Equal(JoystickScene.CameraYaw, _scene.Facing, 1e-2f);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, 315f)]
    public void Dragging_three_full_deflections_pulls_the_base_along_and_heads_camera_yaw_plus_the_offset(float x, float y, float offset)
    {
        var direction = Vector2.Normalize(new Vector2(x, y));
        // With the finger 324 from the press, the base must follow by 216 to stay 108 behind it.
        // For a drag to the right that is finger (624, 500) and base (516, 500).
        var finger = Press + (direction * (3f * JoystickScene.FullDeflection));

        _scene.Drag(Press, finger, 1);
        var before = _scene.Position;
        Host.StepFrames(60);

        AssertNear(finger - (direction * JoystickScene.FullDeflection), JoystickMovement.Joystick);
        Assert.Equal(JoystickScene.FullDeflection, JoystickMovement.Distance, 1e-3f);
        Assert.Equal(offset, JoystickMovement.HeadingOffset(JoystickMovement.Joystick, JoystickMovement.Target), 1e-2f);
        Assert.Equal(10f, JoystickMovement.CurrentSpeed);
        AssertSameDirection(JoystickScene.HeadingDirection(offset), _scene.Position - before);
        // An angle difference is needed because headings wrap: 30 + 315 = 345 may be read back as
        // −15.
        Assert.Equal(0f, MathHelpers.AngleDifference(_scene.Facing, JoystickScene.CameraYaw + offset), 1e-2f);
    }

    [Fact]
    public void Released_at_full_speed_the_character_slows_by_one_per_step_along_the_last_heading_and_stops_after_ten()
    {
        // Twelve drag steps are more than the ten that full speed needs, and 200 is beyond the
        // full deflection.
        _scene.Drag(Press, Press + new Vector2(200f, 0f), 12);
        Assert.Equal(10f, JoystickMovement.CurrentSpeed);

        Host.PointerUp();
        var speeds = new List<float>();
        for (int step = 0; step < 10; step++)
        {
            var before = _scene.Position;
            Host.StepFrames(1);
            speeds.Add(JoystickMovement.CurrentSpeed);
            // Skips the step that reaches zero, where a missing move would have no direction to
            // normalise.
            if (JoystickMovement.CurrentSpeed > 0f)
                AssertSameDirection(JoystickScene.HeadingDirection(90f), _scene.Position - before);
        }
        var stopped = _scene.Position;
        Host.StepFrames(5);

        Assert.Equal(new[] { 9f, 8f, 7f, 6f, 5f, 4f, 3f, 2f, 1f, 0f }, speeds);
        Assert.False(JoystickMovement.Tapping);
        Assert.Equal(stopped, _scene.Position);
    }

    [Fact]
    public void A_smaller_deflection_lowers_the_speed_ceiling_at_once()
    {
        _scene.Drag(Press, Press + new Vector2(JoystickScene.FullDeflection, 0f), 12);
        Assert.Equal(10f, JoystickMovement.CurrentSpeed);

        // Half deflection: 10 × (3 × 0.25 − 2 × 0.125) = 5.
        Host.PointerMove(Press + new Vector2(JoystickScene.FullDeflection / 2f, 0f));
        // A single step takes the speed from 10 to 5; slowing at the release rate would give 9.
        Host.StepFrames(1);

        Assert.Equal(5f, JoystickMovement.CurrentSpeed, 1e-4f);
    }

    [Fact]
    public void The_mouse_logs_the_old_tapping_value_and_runs_the_tap_actions_when_its_button_changes()
    {
        Host.Log.Clear();
        Host.PointerDown(Press);
        Host.StepFrames(3);
        Host.PointerUp();
        Host.StepFrames(3);

        // The line holds the value before the change: False at the press, True at the release. The
        // held frames add none.
        Assert.Equal(new[] { "False", "True" }, Host.Log.Texts);
        Assert.Equal(new[] { "start", "stop" }, _scene.Taps);
    }

    [Fact]
    public void A_second_touch_keeps_tapping_and_steers_with_the_first_touch_silently()
    {
        Host.Log.Clear();
        var second = new Vector2(900f, 1500f);
        Host.Input.SetTouches([new Touch(1, Press, TouchPhase.Began)]);
        Host.StepFrames(1);
        // The first touch moves 50, less than the full deflection, so the base stays at the press
        // point and the pointer alone shows which touch steers.
        Host.Input.SetTouches([new Touch(1, Press + new Vector2(0f, 50f), TouchPhase.Moved), new Touch(2, second, TouchPhase.Began)]);
        Host.StepFrames(1);

        Assert.True(JoystickMovement.Tapping);
        Assert.Equal(Press, JoystickMovement.Joystick);
        Assert.Equal(Press + new Vector2(0f, 50f), JoystickMovement.Pointer);
        Assert.Equal(new[] { "start" }, _scene.Taps);
        Assert.Empty(Host.Log.Texts);
    }

    [Fact]
    public void The_visuals_show_the_base_and_the_pointer_only_while_tapping()
    {
        Host.StepFrames(1);
        Assert.False(_scene.JoystickVisual.SceneObject.IsActivated);
        Assert.False(_scene.PointerVisual.SceneObject.IsActivated);

        var finger = Press + new Vector2(40f, 30f);
        _scene.Drag(Press, finger, 1);

        Assert.True(_scene.JoystickVisual.SceneObject.IsActivated);
        Assert.True(_scene.PointerVisual.SceneObject.IsActivated);
        // Both centres are compared in screen coordinates. The canvas starts at (20, 40) and the
        // knob is anchored to its far corner, so a position written without allowing for either
        // would miss.
        AssertNear(Press, _scene.JoystickVisual.GetScreenRect().Center);
        AssertNear(finger, _scene.PointerVisual.GetScreenRect().Center);

        Host.PointerUp();
        Host.StepFrames(1);
        Assert.False(_scene.JoystickVisual.SceneObject.IsActivated);
    }
}
