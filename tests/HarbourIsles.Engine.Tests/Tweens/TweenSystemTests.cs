/*
 * Runs the tween system inside a headless host and checks its timing, loops, callbacks,
 * cancelling, ordering and handles. A test starts tweens on a transform, steps the host by frames
 * or seconds, then reads the transform, the handle or the count of active tweens. The host steps
 * 60 frames a second, so 0.4 s is 24 frames, and the frame numbers in the tests follow from that.
 * xUnit builds a new instance of the class for each test, so the host and its box start fresh.
 * Trace records one value per frame where the path of a movement matters as well as its end.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Tweens;

public sealed class TweenSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _box;

    public TweenSystemTests()
    {
        _box = Engine.Objects.Create("box");
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private TweenSystem Tweens => Engine.Tweens;

    private Transform Box => _box.Transform;

    [Fact]
    public void A_scale_tween_runs_for_exactly_its_duration_and_lands_on_its_end_value()
    {
        var end = new Vector3(1.3f, 0.7f, 2.1f);
        var tween = Tweens.ScaleTo(Box, end, 0.4f).Eased(EaseType.InOutSine);

        // 12 of the 24 frames are half the time, and an in-out sine is at one half there, so a
        // plain Lerp at 0.5 gives the expected value.
        _host.StepFrames(12);
        AssertClose(Vector3.Lerp(Vector3.One, end, 0.5f), Box.LocalScale);
        _host.StepFrames(11);
        Assert.True(tween.IsRunning);
        Assert.NotEqual(end, Box.LocalScale);

        _host.StepFrames(1);
        Assert.False(tween.IsRunning);
        // Compared exactly: the last step has to leave the end value itself, not an interpolation
        // that rounding puts slightly off.
        Assert.Equal(end, Box.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(Tweens.IsTweening(Box));
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_its_delay_ends()
    {
        // The standard bounce: grow by 1.3 over 0.4 s, then settle at unit scale from wherever the growth left it.
        Box.LocalScale = new Vector3(2f);
        Tweens.ScaleTo(Box, new Vector3(2.6f), 0.4f).Eased(EaseType.InOutSine).OnRealTime();
        Tweens.ScaleTo(Box, Vector3.One, 0.3f).Delayed(0.4f).Eased(EaseType.InOutSine).OnRealTime();

        // The growth ends at 0.4 s, frame 24, which is trace[23]. The settle ends at 0.7 s, frame
        // 42, which is trace[41], and three more frames show that the scale then rests.
        var trace = Trace(frames: 45, () => Box.LocalScale.X);

        Assert.Equal(2.6f, trace[23]);
        Assert.True(trace.Max() <= 2.6f);
        // Read at creation the settle would start from 2 and drop at once; read at 0.4 s it eases down from 2.6.
        Assert.True(trace[24] > 2.55f, $"settling began at {trace[24]}");
        // Equal neighbours are allowed because the last pair, trace[41] and trace[42], lies after
        // the settle has ended.
        for (int i = 24; i < 42; i++)
            Assert.True(trace[i + 1] <= trace[i]);
        Assert.Equal(Vector3.One, Box.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_chain_of_delayed_axis_rotations_wiggles_through_zero_and_comes_to_rest()
    {
        // Leg i runs from 0.5 + 0.2i to 0.7 + 0.2i seconds, ending as the next begins: leg 0 ends
        // at frame 42, index 41, and leg 4 at frame 90, index 89.
        float[] angles = [10f, -10f, 10f, -10f, 0f];
        for (int i = 0; i < angles.Length; i++)
        {
            Tweens.RotateLocalAxisTo(Box, EulerAxis.Z, angles[i], 0.2f)
                .Delayed(0.5f + (0.2f * i))
                .Eased(EaseType.InOutSine);
        }

        var trace = Trace(frames: 100, () => Signed(Box.LocalAngles.Z));

        // Each leg starts where the last ended, and a leg from −10° (read back as 350°) to +10° turns through 0°, not round.
        Assert.All(trace, angle => Assert.InRange(angle, -10.01f, 10.01f));
        Assert.Equal(10f, trace[41], 2);
        Assert.Equal(-10f, trace[53], 2);
        Assert.Equal(0f, trace[89], 3);
        Assert.Equal(0f, Box.LocalAngles.X, 3);
        Assert.Equal(0f, Box.LocalAngles.Y, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_ping_pong_turns_back_at_each_end()
    {
        Box.LocalPosition = new Vector3(4f, 2f, 0f);
        // One leg lasts 3 s, or 180 frames, so the nine seconds traced hold a rise, a fall and a
        // second rise, ending at indexes 179, 359 and 539.
        Tweens.MoveLocalTo(Box, Box.LocalPosition + Axes.Up, 3f)
            .Eased(EaseType.InOutSine)
            .Looped(TweenHandle.EndlessLoops, TweenLoopStyle.PingPong);

        var trace = Trace(frames: 60 * 9, () => Box.LocalPosition.Y);

        Assert.Equal(3f, trace[179], 3);
        Assert.Equal(2f, trace[359], 3);
        Assert.Equal(3f, trace[539], 3);
        // The checked ranges stop short of the turns, where the easing flattens and neighbouring
        // values may be too close for a strict comparison.
        for (int i = 1; i < 178; i++)
            Assert.True(trace[i + 1] > trace[i], $"not rising at frame {i}");
        for (int i = 181; i < 358; i++)
            Assert.True(trace[i + 1] < trace[i], $"not falling at frame {i}");
        Assert.Equal(4f, Box.LocalPosition.X);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// An even number of ping-pong plays ends at the start and an odd number at the target: two
    /// plays go from 0 to 10 and back, three finish at 10. A restart finishes at 10 whatever the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1, TweenLoopStyle.Restart, 10f)]
    [InlineData(2, TweenLoopStyle.Restart, 10f)]
    [InlineData(2, TweenLoopStyle.PingPong, 0f)]
    [InlineData(3, TweenLoopStyle.PingPong, 10f)]
    public void A_counted_loop_plays_that_often_ends_where_its_last_play_ends_and_completes_once(int plays, TweenLoopStyle style, float endX)
    {
        int completions = 0;
        Tweens.MoveLocalTo(Box, new Vector3(10f, 0f, 0f), 0.5f).Looped(plays, style).WhenDone(() => completions++);

        // A play takes 30 frames; the 30 spare ones would reveal a play too many or a second
        // completion.
        var trace = Trace(frames: (30 * plays) + 30, () => Box.LocalPosition.X);

        Assert.Equal(endX, Box.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
        // A single play has no second one to look at. Without easing the box moves 10 / 30 a
        // frame, so frame 31 reads 0.333 after a restart and 9.667 after a turn.
        if (plays > 1)
        {
            // Frame 31 is the first of the second play: a restart jumps back, a ping-pong turns back.
            Assert.Equal(style == TweenLoopStyle.Restart ? 10f / 30f : 10f - (10f / 30f), trace[30], 3);
        }
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_frozen_and_scaled_ones_wait()
    {
        var frozen = Engine.Objects.Create("frozen").Transform;
        Engine.Time.TimeScale = 0f;
        var real = Tweens.ScaleTo(Box, new Vector3(3f), 0.5f).Delayed(0.25f).OnRealTime();
        var scaled = Tweens.ScaleTo(frozen, new Vector3(3f), 0.5f);

        // Delay and duration of the real-time tween add up to 0.75 s, so one second covers both
        // only if the delay ignores the time scale too.
        _host.StepSeconds(1f);
        Assert.False(real.IsRunning);
        Assert.Equal(new Vector3(3f), Box.LocalScale);
        Assert.True(scaled.IsRunning);
        Assert.Equal(Vector3.One, frozen.LocalScale);

        Engine.Time.TimeScale = 2f;
        // At double speed 15 frames, a quarter of a second, give 0.5 s of game time, the whole
        // duration of the waiting tween.
        _host.StepFrames(15);
        Assert.Equal(new Vector3(3f), frozen.LocalScale);
    }

    [Fact]
    public void Completion_callbacks_run_once_each_in_start_order_and_may_chain_tweens()
    {
        var journal = new List<string>();
        var other = Engine.Objects.Create("other");
        Action<SceneObject> arrived = o => journal.Add("arrived " + o.Name);
        Tweens.MoveLocalTo(Box, Vector3.UnitX, 0.5f).WhenDone(() => journal.Add("A"));
        Tweens.ScaleTo(other.Transform, new Vector3(2f), 0.2f).WhenDone(arrived);
        // Lasts as long as A but starts after it, so both end in one frame and the journal shows
        // start order. Its callback starts a tween while completions are still being reported, and
        // that tween must not end in the same frame.
        Tweens.MoveLocalTo(other.Transform, Axes.Up, 0.5f).WhenDone(() =>
        {
            journal.Add("C");
            Tweens.MoveLocalTo(other.Transform, Vector3.Zero, 0.1f).WhenDone(() => journal.Add("chained"));
        });

        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "arrived other", "A", "C" }, journal);
        Assert.Equal(Axes.Up, other.Transform.LocalPosition);

        _host.StepSeconds(1f);
        Assert.Equal(new[] { "arrived other", "A", "C", "chained" }, journal);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
    }

    [Fact]
    public void Cancel_all_stops_every_tween_of_that_object_where_it_is_without_callbacks()
    {
        var other = Engine.Objects.Create("other");
        int callbacks = 0;
        Tweens.MoveLocalTo(Box, new Vector3(0f, 6f, 0f), 1f).WhenDone(() => callbacks++);
        Tweens.ScaleTo(Box, new Vector3(3f), 1f).WhenDone(() => callbacks++);
        // Still waiting out its delay when CancelAll runs, so the count of 3 shows that waiting
        // tweens are cancelled too.
        Tweens.PunchLocalY(Box, 1f, 1f).Delayed(2f).WhenDone(() => callbacks++);
        var untouched = Tweens.ScaleTo(other.Transform, new Vector3(2f), 1f).WhenDone(() => callbacks += 100);

        _host.StepSeconds(0.5f);
        var positionAtCancel = Box.LocalPosition;
        Assert.Equal(3, Tweens.CancelAll(_box));
        Assert.False(Tweens.IsTweening(Box));
        Assert.True(untouched.IsRunning);

        _host.StepSeconds(3f);
        Assert.Equal(positionAtCancel, Box.LocalPosition);
        Assert.Equal(2f, Box.LocalScale.X, 4);
        Assert.Equal(100, callbacks);
        Assert.Equal(0, Tweens.CancelAll(_box));
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently_and_an_inactive_object_keeps_tweening()
    {
        int callbacks = 0;
        var doomed = Engine.Objects.Create("doomed");
        Tweens.MoveLocalTo(doomed.Transform, Vector3.One, 0.5f).WhenDone(() => callbacks++);
        Tweens.ScaleTo(Box, new Vector3(2f), 0.5f).WhenDone(() => callbacks += 10);
        _box.Deactivate();

        _host.StepFrames(10);
        Engine.Objects.Destroy(doomed);
        _host.StepSeconds(1f);

        Assert.Equal(10, callbacks);
        Assert.Equal(new Vector3(2f), Box.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
        // Starting a tween on a destroyed object yields the none handle and does not throw.
        Assert.True(Tweens.ScaleTo(doomed.Transform, Vector3.Zero, 1f).IsNone);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == HarbourIsles.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_handle_of_an_ended_tween_leaves_the_tween_that_reuses_its_slot_alone()
    {
        var old = Tweens.ScaleTo(Box, new Vector3(2f), 0.1f);
        _host.StepSeconds(0.2f);
        var reuse = Tweens.MoveLocalTo(Box, Vector3.UnitZ, 0.5f);

        // The first tween ended after 0.1 s, so its handle is stale and calls through it must
        // change nothing. If they reached the new tween, the delay or the endless loop would keep
        // it from finishing in 0.5 s, and the cancel would stop it.
        old.Delayed(5f).Looped(TweenHandle.EndlessLoops).Cancel();
        Tweens.Cancel(old);

        Assert.True(reuse.IsRunning);
        Assert.NotEqual(old, reuse);
        _host.StepSeconds(0.5f);
        Assert.Equal(Vector3.UnitZ, Box.LocalPosition);
        Assert.False(reuse.IsRunning);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_that_frame()
    {
        var starter = _box.Add<StartsTweenOnFrame>();
        _host.StepFrames(1);
        Assert.Equal(1, starter.StartedInFrame);

        // Started in frame 1, a 0.1 s tween ends six frames later, like a 0.1 s wait of a routine.
        _host.StepFrames(5);
        Assert.True(starter.Tween.IsRunning);
        _host.StepFrames(1);
        Assert.False(starter.Tween.IsRunning);
        Assert.Equal(new Vector3(5f), Box.LocalScale);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_its_object_and_the_others_still_run()
    {
        // Under the Log policy the exception goes to the log, so StepSeconds returns and the
        // second callback can be checked.
        using var host = new HeadlessHost(new HeadlessHostOptions { ExceptionPolicy = ComponentExceptionPolicy.Log });
        var crate = host.Engine.Objects.Create("crate").Transform;
        bool secondRan = false;
        host.Engine.Tweens.ScaleTo(crate, Vector3.Zero, 0.1f).WhenDone(() => throw new InvalidOperationException("boom"));
        host.Engine.Tweens.MoveLocalTo(crate, Vector3.One, 0.1f).WhenDone(() => secondRan = true);

        host.StepSeconds(0.2f);

        Assert.True(secondRan);
        Assert.Contains(host.Log.Texts, text => text.StartsWith("Exception in the completion callback of a tween on 'crate'", StringComparison.Ordinal) && text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Tweens_keep_their_order_and_their_handles_while_ended_ones_are_cleared_away()
    {
        // Two tweens per object, the later one winning; cancelling a good share leaves enough gaps that the
        // survivors are moved up, and their handles must still reach them.
        const int count = 40;
        var targets = new Transform[count];
        var first = new TweenHandle[count];
        var second = new TweenHandle[count];
        for (int i = 0; i < count; i++)
            targets[i] = Engine.Objects.Create($"crate {i}").Transform;
        for (int i = 0; i < count; i++)
            first[i] = Tweens.MoveLocalTo(targets[i], new Vector3(i, 1f, 0f), 1f);
        for (int i = 0; i < count; i++)
            second[i] = Tweens.MoveLocalTo(targets[i], new Vector3(i, 2f, 0f), 1f);
        // This leaves three groups: even crates keep just their first tween, crates 1, 5, 9 and so
        // on just their second, and crates 3, 7, 11 and so on both. In all, 30 of the 80 tweens
        // are cancelled.
        for (int i = 0; i < count; i++)
        {
            if (i % 2 == 0)
                second[i].Cancel();
            else if (i % 4 == 1)
                first[i].Cancel();
        }

        _host.StepFrames(1);
        // The handles were taken before the cancelling and are used after a frame has run, so each
        // must still lead to its own tween. The loop gives these tweens a return play after frame
        // 60.
        for (int i = 3; i < count; i += 4)
            second[i].Looped(2, TweenLoopStyle.PingPong);
        _host.StepFrames(59);

        for (int i = 0; i < count; i++)
        {
            var expected = i % 2 == 0 ? new Vector3(i, 1f, 0f) : new Vector3(i, 2f, 0f);
            AssertClose(expected, targets[i].LocalPosition, 1e-3f);
            Assert.Equal(i % 4 == 3, second[i].IsRunning);
        }
        _host.StepSeconds(1f);
        // The looped tween comes home to where it began: where the first tween had moved the object in frame one.
        for (int i = 3; i < count; i += 4)
            AssertClose(new Vector3(i, 1f, 0f) / 60f, targets[i].LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_steady_stream_of_tweens_ending_in_start_order_keeps_every_handle_and_callback()
    {
        // Flights started every frame end in the order they began, so the ended ones pile up at the front
        // of the list while new ones join at the back; cancelled ones leave holes in between. Over
        // many times the list's first size, every tween must still be reached by its handle, complete
        // once at its end and leave the later of two tweens on one object winning.
        const int frames = 240;
        const int perFrame = 5;
        const float duration = 0.25f;
        var targets = new Transform[frames * perFrame];
        var handles = new TweenHandle[targets.Length];
        var completedAt = new int[targets.Length];
        for (int f = 0; f < frames; f++)
        {
            for (int k = 0; k < perFrame; k++)
            {
                // Declared inside the loop, so each callback captures its own i; a shared variable
                // would make them write to the same index.
                int i = (f * perFrame) + k;
                int frame = f;
                targets[i] = Engine.Objects.Create($"crate {i}").Transform;
                handles[i] = Tweens.MoveLocalTo(targets[i], new Vector3(i, 0f, 0f), duration).WhenDone(() => completedAt[i] = Engine.Time.FrameCount);
                // The first crate of the previous batch gets a second flight, which starts and
                // ends one frame later and so has the last word. Crate 5 is sent to x = 5, then,
                // when i is 10, to x = -10.
                if (k == 0 && f > 0)
                    Tweens.MoveLocalTo(targets[i - perFrame], new Vector3(-i, 0f, 0f), duration);
            }
            // The third flight of the batch from three frames ago has moved for 3 of its 15
            // frames, so it must stop between start and goal: crate 7 rests near x = 1.4.
            if (f >= 3)
                handles[((f - 3) * perFrame) + 2].Cancel();
            _host.StepFrames(1);
        }
        _host.StepSeconds(1f);

        for (int i = 0; i < targets.Length; i++)
        {
            bool cancelled = i % perFrame == 2 && i < (frames - 3) * perFrame;
            bool overtaken = i % perFrame == 0 && i + perFrame < targets.Length;
            // Each batch ends one frame after the batch before, so flight 13, in batch 2,
            // completes two frames after flight 0. Overtaken flights still complete on their own
            // time, and cancelled ones keep the initial 0.
            Assert.Equal(cancelled ? 0 : completedAt[0] + (i / perFrame), completedAt[i]);
            var expected = overtaken ? new Vector3(-(i + perFrame), 0f, 0f) : new Vector3(i, 0f, 0f);
            if (cancelled)
                Assert.True(targets[i].LocalPosition.X > 0f && targets[i].LocalPosition.X < i, $"tween {i} went on after it was cancelled");
            else
                Assert.Equal(expected, targets[i].LocalPosition);
        }
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Another_engines_object_is_refused_and_its_tweens_are_left_alone()
    {
        using var other = new HeadlessHost();
        var crate = other.Engine.Objects.Create("crate").Transform;
        var flight = other.Engine.Tweens.MoveLocalTo(crate, Vector3.One, 0.5f);

        // Starting a tween on an object of another engine throws, while asking about it answers
        // false and cancelling its tweens answers 0.
        Assert.Throws<ArgumentException>(() => Tweens.ScaleTo(crate, Vector3.Zero, 1f));
        Assert.False(Tweens.IsTweening(crate));
        Assert.Equal(0, Tweens.CancelAll(crate));

        other.StepSeconds(0.5f);
        Assert.False(flight.IsRunning);
        Assert.Equal(Vector3.One, crate.LocalPosition);
    }

    /// <summary>
    /// Angles read back from 0 to 360, so a small negative turn shows up near 360: 350 becomes -10,
    /// while 180 and below stay as they are.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Steps frame by frame and records a value after each; index i is after frame i + 1.</summary>
    private List<float> Trace(int frames, Func<float> read)
    {
        var values = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            _host.StepFrames(1);
            values.Add(read());
        }
        return values;
    }

    private sealed class StartsTweenOnFrame : Component, IFrameUpdate
    {
        public int StartedInFrame { get; private set; }

        public TweenHandle Tween { get; private set; }

        public void OnFrame()
        {
            // Frame numbers begin at 1 here, so 0 can stand for not started. Without this guard
            // each frame would start another tween and replace the handle the test watches.
            if (StartedInFrame != 0)
                return;
            StartedInFrame = Time.FrameCount;
            Tween = Engine.Tweens.ScaleTo(Transform, new Vector3(5f), 0.1f);
        }
    }
}
