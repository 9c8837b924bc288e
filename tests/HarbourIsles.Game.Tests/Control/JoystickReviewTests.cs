/*
 * Checks that a tap made by touch ends when the touches are gone, silently, and that the mouse can
 * tap again afterwards. The mouse is parked far from the finger, and the tap list and the log
 * together tell which rule ran, since a mouse tap writes log lines and a touch tap writes none.
 */
using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Game.Control;

namespace HarbourIsles.Game.Tests.Control;

public sealed class JoystickReviewTests : IDisposable
{
    private static readonly Vector2 Finger = new(300f, 500f);
    private static readonly Vector2 ParkedMouse = new(1000f, 1800f);

    private readonly JoystickScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GameTestHost Host => _scene.Host;

    [Fact]
    public void A_lifted_touch_ends_its_tap_by_the_touch_rule_without_a_log_line()
    {
        Host.PointerMove(ParkedMouse);
        Host.StepFrames(1);
        // Drops the controller's start-up line, so the empty log below speaks for the touch alone.
        Host.Log.Clear();

        Host.Input.SetTouches([new Touch(1, Finger, TouchPhase.Began)]);
        Host.StepFrames(2);
        Host.Input.SetTouches([]);
        Host.StepFrames(2);

        Assert.False(JoystickMovement.Tapping);
        Assert.Equal(new[] { "start", "stop" }, _scene.Taps);
        Assert.Empty(Host.Log.Texts);

        // The mouse rule takes over again once no touch holds the tap.
        Host.PointerDown(ParkedMouse);
        Host.StepFrames(1);
        Host.PointerUp();
        Host.StepFrames(1);
        Assert.Equal(new[] { "False", "True" }, Host.Log.Texts);
        Assert.Equal(new[] { "start", "stop", "start", "stop" }, _scene.Taps);
    }
}
