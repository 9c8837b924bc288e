/*
 * Checks that the headless host's input is read frame by frame: changes made between frames show
 * up once StepFrames has run, and the queries then describe that frame.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Input;

namespace HarbourIsles.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Went_down_holds_for_one_frame_and_a_tap_between_frames_is_not_lost()
    {
        var input = _host.Input;
        input.SetKey(Key.Space, true);
        _host.StepFrames(1);
        Assert.True(input.KeyWentDown(Key.Space));
        // Nothing new arrives before this frame, so the went-down edge ends while the key still
        // counts as held.
        _host.StepFrames(1);
        Assert.False(input.KeyWentDown(Key.Space));
        Assert.True(input.IsKeyHeld(Key.Space));
        input.SetKey(Key.Space, false);
        _host.StepFrames(1);
        Assert.True(input.KeyWentUp(Key.Space));

        // The key is up again before the frame starts, so comparing only held states would miss
        // this tap.
        input.SetKey(Key.W, true);
        input.SetKey(Key.W, false);
        _host.StepFrames(1);
        Assert.True(input.KeyWentDown(Key.W));
    }

    [Fact]
    public void Pointer_and_touches_are_snapshotted_at_the_start_of_the_frame()
    {
        var input = _host.Input;
        _host.PointerDown(new Vector2(10, 20));
        input.SetTouches(new[] { new Touch(1, new Vector2(3, 4), TouchPhase.Began) });
        // The press has been sent but no frame has started, so it must not be visible yet.
        Assert.False(input.IsMouseButtonHeld(0));
        _host.StepFrames(1);
        Assert.True(input.MouseButtonWentDown(0));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Vector2(3, 4), input.GetTouch(0).Position);
        input.ReleaseAll();
        _host.StepFrames(1);
        Assert.False(input.IsMouseButtonHeld(0));
        Assert.Equal(0, input.TouchCount);
    }
}
