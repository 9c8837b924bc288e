/*
 * Steers the same stick with the keyboard and checks how keys combine, how they share the stick
 * with the pointer, and what a suspend does to a running tap. Held keys act like a tap whose base
 * is the screen centre and whose pointer is one full deflection away. A key stays down across
 * frames until KeyUp.
 */
using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Game.Control;

namespace HarbourIsles.Game.Tests.Control;

public sealed class KeyboardStickTests : IDisposable
{
    private readonly JoystickScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GameTestHost Host => _scene.Host;

    /// <summary>
    /// Offsets are degrees clockwise from screen-up, with letter and arrow keys alike. In the last
    /// case W and S cancel, which leaves D and 90°.
    /// </summary>
    public static TheoryData<Key[], float> Directions => new()
    {
        { [Key.W], 0f },
        { [Key.D], 90f },
        { [Key.Down], 180f },
        { [Key.Left], 270f },
        { [Key.Up, Key.Right], 45f },
        { [Key.A, Key.S], 225f },
        { [Key.W, Key.S, Key.D], 90f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Held_direction_keys_deflect_the_stick_fully_from_the_screen_centre(Key[] keys, float offset)
    {
        foreach (var key in keys)
            Host.KeyDown(key);
        var before = _scene.Position;
        Host.StepFrames(20);

        Assert.True(JoystickMovement.Tapping);
        Assert.Equal(JoystickScene.ScreenCenter, JoystickMovement.Joystick);
        Assert.Equal(JoystickScene.FullDeflection, JoystickMovement.Distance, 1e-3f);
        Assert.Equal(offset, JoystickMovement.HeadingOffset(JoystickMovement.Joystick, JoystickMovement.Target), 1e-3f);
        Assert.Equal(10f, JoystickMovement.CurrentSpeed);
        var moved = _scene.Position - before;
        Assert.True(Vector3.Dot(Vector3.Normalize(JoystickScene.HeadingDirection(offset)), Vector3.Normalize(moved)) > 0.9999f);
    }

    [Fact]
    public void Axis_keys_give_the_exact_quarter_offsets()
    {
        (Key Key, float Offset)[] cases = [(Key.W, 0f), (Key.D, 90f), (Key.S, 180f), (Key.A, 270f)];
        foreach (var (key, offset) in cases)
        {
            Host.KeyDown(key);
            Host.StepFrames(1);
            // No tolerance here: a sideways rounding residue in an axis direction would show as an
            // offset that is not exactly a quarter turn.
            Assert.Equal(offset, JoystickMovement.HeadingOffset(JoystickMovement.Joystick, JoystickMovement.Target));
            Host.KeyUp(key);
        }
    }

    [Fact]
    public void Opposite_keys_cancel_out_and_letting_go_releases_the_stick()
    {
        Host.KeyDown(Key.A);
        Host.KeyDown(Key.D);
        Host.StepFrames(3);
        Assert.False(JoystickMovement.Tapping);

        Host.KeyUp(Key.A);
        Host.StepFrames(15);
        Host.KeyUp(Key.D);
        Host.StepFrames(1);

        Assert.False(JoystickMovement.Tapping);
        // D alone reached the full speed of 10 within its 15 steps, and the releasing step took
        // off 1. The single start and stop show that A and D together never began a tap.
        Assert.Equal(9f, JoystickMovement.CurrentSpeed);
        Assert.Equal(new[] { "start", "stop" }, _scene.Taps);
    }

    [Fact]
    public void A_press_during_key_steering_starts_a_fresh_pointer_tap_and_the_keys_take_over_again_after_it()
    {
        var press = new Vector2(200f, 300f);
        Host.KeyDown(Key.D);
        Host.StepFrames(2);

        Host.PointerDown(press);
        Host.StepFrames(1);
        Assert.Equal(press, JoystickMovement.Joystick);
        Assert.Equal(press, JoystickMovement.Target);

        Host.PointerUp();
        Host.StepFrames(1);
        Assert.True(JoystickMovement.Tapping);
        Assert.Equal(JoystickScene.ScreenCenter, JoystickMovement.Joystick);

        Host.KeyUp(Key.D);
        Host.StepFrames(1);
        Assert.False(JoystickMovement.Tapping);
        // The pairs are D going down, the pointer taking over, and D resuming after the pointer is
        // released; each handover stops the old tap before starting the new one.
        Assert.Equal(new[] { "start", "stop", "start", "stop", "start", "stop" }, _scene.Taps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_suspend_ends_the_tap_and_hides_the_stick_so_nothing_steers_on_after_the_resume(bool withKeys)
    {
        if (withKeys)
            Host.KeyDown(Key.W);
        else
            Host.PointerDown(new Vector2(300f, 400f));
        Host.StepFrames(5);
        Assert.True(_scene.JoystickVisual.SceneObject.IsActivated);

        Host.Engine.Suspend();

        // No frame has run since the suspend, so it must end the tap and hide the visuals itself.
        Assert.False(JoystickMovement.Tapping);
        Assert.False(_scene.JoystickVisual.SceneObject.IsActivated || _scene.PointerVisual.SceneObject.IsActivated);
        Assert.Equal(new[] { "start", "stop" }, _scene.Taps);

        // The suspend let go of every input; after the resume the captain only slows to a stop.
        Host.Engine.Resume();
        // Five steps give a speed of 5 at most and each step takes off 1, so 40 steps are ample to
        // stop.
        Host.StepFrames(40);
        var settled = _scene.Position;
        Host.StepFrames(10);
        Assert.False(JoystickMovement.Tapping);
        Assert.Equal(settled, _scene.Position);
        Assert.Equal(new[] { "start", "stop" }, _scene.Taps);
    }
}
