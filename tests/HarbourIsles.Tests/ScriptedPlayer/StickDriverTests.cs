/*
 * Checks how StickDriver turns a route into held W, A, S and D keys. Each test restarts the
 * driver, fills its Route, and passes Steer made-up captain positions; nothing really walks. A
 * frame is stepped after Steer before the keys are read from the engine's input.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Input;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Tests.ScriptedPlayer;

public sealed class StickDriverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly StickDriver _driver;

    public StickDriverTests()
    {
        _driver = new StickDriver(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>With no camera the screen's up is world +Z; a heading between two key headings alternates them.</summary>
    [Theory]
    [InlineData(0f, 1f, 8, 0, 0, 0)]
    [InlineData(1f, 0f, 0, 0, 0, 8)]
    [InlineData(-1f, -1f, 0, 8, 8, 0)]
    [InlineData(0.42f, 1f, 8, 0, 0, 4)]
    public void Holds_the_stick_keys_that_average_to_the_heading(float x, float z, int w, int a, int s, int d)
    {
        _driver.Restart();
        // Far enough off that the waypoint is not reached, so the heading stays constant. For
        // (0.42, 1) it is about 23 degrees right of up, halfway between W and W+D: W is held on
        // all 8 frames and D on 4.
        _driver.Route.Add(new Vector3(x, 0f, z) * 100f);

        var held = new int[4];
        for (int frame = 0; frame < 8; frame++)
        {
            _driver.Steer(Vector3.Zero);
            _host.StepFrames(1);
            var input = _host.Engine.Input;
            held[0] += input.IsKeyHeld(Key.W) ? 1 : 0;
            held[1] += input.IsKeyHeld(Key.A) ? 1 : 0;
            held[2] += input.IsKeyHeld(Key.S) ? 1 : 0;
            held[3] += input.IsKeyHeld(Key.D) ? 1 : 0;
        }

        Assert.Equal([w, a, s, d], held);
    }

    [Fact]
    public void Passes_a_reached_waypoint_then_stands_at_the_end_until_pushed_well_off_it()
    {
        _driver.Restart();
        _driver.Route.Add(new Vector3(0f, 0f, 5f));
        _driver.Route.Add(new Vector3(5f, 0f, 5f));

        // Within reach of the waypoint, the captain already heads for the end: to the right.
        _driver.Steer(new Vector3(0f, 0f, 4.5f));
        _host.StepFrames(1);
        Assert.True(_host.Engine.Input.IsKeyHeld(Key.D));
        Assert.False(_driver.IsStanding);

        // Half a unit from the end counts as arrived, and the keys are let go.
        _driver.Steer(new Vector3(5f, 0f, 5.5f));
        _host.StepFrames(1);
        Assert.True(_driver.IsStanding);
        Assert.False(_host.Engine.Input.IsKeyHeld(Key.D));

        // Drifting a little keeps it standing; pushed further, it walks back.
        _driver.Steer(new Vector3(5f, 0f, 6f));
        Assert.True(_driver.IsStanding);
        // One unit off the end kept it standing; two units off, toward +Z, sends it back with S.
        // The gap between arriving and leaving stops it from twitching at the end point.
        _driver.Steer(new Vector3(5f, 0f, 7f));
        _host.StepFrames(1);
        Assert.False(_driver.IsStanding);
        Assert.True(_host.Engine.Input.IsKeyHeld(Key.S));
    }
}
