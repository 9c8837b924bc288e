/*
 * Checks when routines and delayed calls run, frame by frame, on an engine stepped by hand. xUnit
 * builds a new instance for each test, so each one starts with its own host at frame 0 and one
 * owner object. Tests start work through the owner component, step the host, then compare logs of
 * frame numbers or counters with exact expected values. Starting or resuming a routine runs its
 * next step inside that call, before any frame is stepped, and many of the expected numbers depend
 * on this.
 */
using System.Collections;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Routines;

public sealed class RoutineSchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Owner _owner;

    public RoutineSchedulerTests()
    {
        _owner = _host.Engine.Objects.Create("owner").Add<Owner>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Local routines read this while they are being stepped, so it gives the frame in which a step
    /// ran; it is 0 until the host has been stepped.
    /// </summary>
    private int Frame => _host.Engine.Time.FrameCount;

    [Fact]
    public void First_step_runs_at_once_and_a_null_yield_resumes_next_frame()
    {
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Frame);
            yield return null;
            frames.Add(Frame);
            yield return null;
            frames.Add(Frame);
        }

        var handle = _owner.StartRoutine(Body());
        // No frame has been stepped yet, so the 0 can only come from StartRoutine running the body
        // up to its first yield.
        Assert.Equal(new[] { 0 }, frames);
        // Steps more frames than the body needs: it ends in frame 2, and the remaining frames show
        // that it is not stepped again and its place is given back.
        _host.StepFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, frames);
        Assert.False(_host.Engine.Routines.IsRunning(handle));
        Assert.Equal(0, _host.Engine.Routines.ActiveCount);
    }

    [Fact]
    public void Waits_on_game_time_freeze_at_time_scale_zero_while_real_time_waits_do_not()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitGameSeconds(0.5f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            realDone = true;
        }

        _host.Engine.Time.TimeScale = 0f;
        _owner.StartRoutine(Scaled());
        _owner.StartRoutine(Real());
        // One second is twice either wait, so only the stopped game clock can keep the scaled
        // routine waiting.
        _host.StepSeconds(1f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        _host.Engine.Time.TimeScale = 1f;
        // Exactly the length of the wait: the routine must wake within these 30 frames.
        _host.StepSeconds(0.5f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_tenth_of_a_second_is_six_frames_at_sixty_frames_per_second()
    {
        var frames = new List<int>();
        // One wait object serves every pass. The even spacing of six frames shows that yielding it
        // again starts a full wait, with nothing left over from the pass before.
        var wait = new WaitGameSeconds(0.1f);
        IEnumerator Passes()
        {
            while (true)
            {
                frames.Add(Frame);
                yield return wait;
            }
        }
        _owner.StartRoutine(Passes());
        _host.StepFrames(18);
        // 0.1 s at 60 frames per second is 6 frames. A rounding slip that woke the routine one
        // frame late would give 0, 7, 14 and drift further with each pass.
        Assert.Equal(new[] { 0, 6, 12, 18 }, frames);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_the_parent_resumes_when_they_end()
    {
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child " + Frame);
            yield return null;
            log.Add("child " + Frame);
        }
        IEnumerator Parent()
        {
            log.Add("parent " + Frame);
            yield return Child();
            log.Add("parent " + Frame);
        }
        _owner.StartRoutine(Parent());
        _host.StepFrames(3);
        // Entering and leaving a child costs no frame: the child starts in frame 0 with its
        // parent, and the parent goes on in frame 1, where the child ends. Only the child's own
        // null yield takes a frame.
        Assert.Equal(new[] { "parent 0", "child 0", "child 1", "parent 1" }, log);
    }

    [Fact]
    public void Routines_started_from_a_step_grow_the_pool_without_losing_any_wait_or_nesting()
    {
        // Each wave starts more routines than the pool holds, from inside a nested step, so the
        // scheduler grows while a routine is in the middle of being stepped.
        var woken = new List<int>();
        var log = new List<string>();
        IEnumerator Sleeper(int id)
        {
            yield return new WaitGameSeconds(0.1f);
            woken.Add(id);
        }
        IEnumerator Wave(int first)
        {
            // Runs without a yield, so all 150 starts happen within a single step of the wave,
            // each one running its sleeper up to the wait.
            for (int i = 0; i < 150; i++)
                _owner.StartRoutine(Sleeper(first + i));
            yield return null;
            log.Add("wave " + first + " " + Frame);
        }
        IEnumerator Parent()
        {
            yield return Wave(0);
            log.Add("parent " + Frame);
            yield return new WaitGameSeconds(0.05f);
            yield return Wave(150);
            log.Add("parent " + Frame);
        }

        var handle = _owner.StartRoutine(Parent());
        _host.StepFrames(20);
        // The first wave starts in frame 0 and ends in frame 1. Then 0.05 s is 3 frames, so the
        // second wave starts in frame 4 and ends in frame 5, with the parent resuming in the same
        // frame each time.
        Assert.Equal(new[] { "wave 0 1", "parent 1", "wave 150 5", "parent 5" }, log);
        // Sleepers 0 to 149 wake 6 frames after frame 0 and 150 to 299 wake 6 frames after frame
        // 4. The exact sequence also shows that none is lost, woken twice or out of start order.
        Assert.Equal(Enumerable.Range(0, 300), woken);
        Assert.False(_host.Engine.Routines.IsRunning(handle));
        Assert.Equal(0, _host.Engine.Routines.ActiveCount);
    }

    [Fact]
    public void Until_while_custom_waits_and_waiting_on_another_handle()
    {
        int counter = 0;
        var log = new List<string>();
        IEnumerator Ticker()
        {
            while (true)
            {
                counter++;
                yield return null;
            }
        }
        IEnumerator Waiter(RoutineHandle other)
        {
            yield return new WaitFor(() => counter >= 3);
            log.Add("until " + counter);
            yield return new WaitWhile(() => counter < 5);
            log.Add("while " + counter);
            // A plain enumerator used as a wait is stepped like a nested routine: the first
            // MoveNext comes at once in frame 4, the second in frame 5, and the third returns
            // false in frame 6, when the counter is 7.
            yield return new KeepWaitingFor(2);
            log.Add("custom " + counter);
            // The ticker never ends by itself, so this wait lasts until the test stops it.
            yield return other;
            log.Add("handle " + counter);
        }
        var ticker = _owner.StartRoutine(Ticker());
        _owner.StartRoutine(Waiter(ticker));
        _host.StepFrames(10);
        _host.Engine.Routines.Stop(ticker);
        _host.StepFrames(1);
        // The counter is 1 after the start and rises by one each frame, so it is 11 after ten
        // frames. Stopping the ticker keeps it at 11 while the waiter wakes in the last frame.
        Assert.Equal(new[] { "until 3", "while 5", "custom 7", "handle 11" }, log);
    }

    [Fact]
    public void Stop_pause_and_resume_by_handle_and_stale_handles_are_harmless()
    {
        int steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var first = _owner.StartRoutine(Forever());
        _owner.StopRoutine(first);
        Assert.Equal(1, steps);

        var second = _owner.StartRoutine(Forever());
        // The second routine takes over the freed slot, so the slot number alone cannot tell the
        // two handles apart.
        Assert.Equal(first.Slot, second.Slot);
        // Stops through the old handle. If it were matched by slot only, this would end the second
        // routine and the count would stay at 2.
        _owner.StopRoutine(first);
        _host.StepFrames(2);
        // One step from each of the two starts and one from each of the two frames.
        Assert.Equal(4, steps);

        _owner.PauseRoutine(second);
        _host.StepFrames(3);
        Assert.Equal(4, steps);
        _owner.ResumeRoutine(second);
        // Resuming runs a step inside the call, so the count rises before the next frame.
        Assert.Equal(5, steps);
        _host.StepFrames(1);
        Assert.Equal(6, steps);
    }

    [Fact]
    public void Resume_drops_the_current_wait_and_runs_the_next_step_at_once()
    {
        int passes = 0;
        var wait = new WaitGameSeconds(10f);
        IEnumerator Siphon()
        {
            while (true)
            {
                passes++;
                yield return wait;
            }
        }
        // Unlike StartRoutine, this leaves the body untouched until the first resume.
        var handle = _host.Engine.Routines.StartPaused(_owner, Siphon());
        Assert.Equal(0, passes);
        _owner.ResumeRoutine(handle);
        Assert.Equal(1, passes);
        _owner.PauseRoutine(handle);
        _owner.ResumeRoutine(handle);
        // No frame has passed, so the 10 s wait cannot have run out; pausing and resuming threw it
        // away.
        Assert.Equal(2, passes);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        int steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var handle = _owner.StartRoutine(Forever());
        _owner.SceneObject.Deactivate();
        Assert.False(_host.Engine.Routines.IsRunning(handle));
        // Activating the object again must not bring the stopped routine back, which is why the
        // count stays at 1 over the next two frames.
        _owner.SceneObject.Activate();
        _host.StepFrames(2);
        Assert.Equal(1, steps);
        // A reactivated owner can start routines again; this one is left running so that
        // destroying the object has something to stop.
        Assert.True(_owner.StartRoutine(Forever()).Generation > 0);
        _host.Engine.Objects.Destroy(_owner.SceneObject);
        _host.StepFrames(3);
        Assert.Equal(0, _host.Engine.Routines.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_fire_on_game_time_in_order_and_are_dropped_with_their_component()
    {
        var log = new List<string>();
        // Scheduled in the reverse of their due order, so the log shows that due time decides and
        // not the order of the calls.
        _owner.CallAfter(0.5f, () => log.Add("b"));
        _owner.CallAfter(0.25f, () => log.Add("a"));
        var other = _host.Engine.Objects.Create("other").Add<Owner>();
        other.CallAfter(0.1f, () => log.Add("never"));
        _host.Engine.Objects.Destroy(other);
        _host.StepSeconds(0.3f);
        Assert.Equal(new[] { "a" }, log);
        _host.Engine.Time.TimeScale = 0f;
        _host.StepSeconds(1f);
        Assert.Equal(new[] { "a" }, log);
        _host.Engine.Time.TimeScale = 1f;
        // Brings game time to about 0.6 s, past the 0.5 s of b. The second spent at scale zero
        // added nothing.
        _host.StepSeconds(0.3f);
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void Cancelling_one_components_delayed_calls_leaves_the_others_in_their_order_across_frames()
    {
        var log = new List<string>();
        var a = _owner;
        var b = _host.Engine.Objects.Create("b").Add<Owner>();
        var c = _host.Engine.Objects.Create("c").Add<Owner>();
        a.CallAfter(0.2f, () => log.Add("a1"));
        b.CallAfter(0.2f, () => log.Add("b1"));
        // Due in frame 3, ahead of the rest, so the cancellation happens while the scheduler is
        // handing out calls and others are still pending.
        a.CallAfter(0.05f, () =>
        {
            log.Add("a0");
            // From inside a call: drop b's calls, and schedule one that waits for a later frame.
            b.CancelDelayedCalls();
            a.CallAfter(0f, () => log.Add("a-next"));
        });
        c.CallAfter(0.2f, () => log.Add("c1"));
        b.CallAfter(0.3f, () => log.Add("b2"));
        Assert.Equal(5, _host.Engine.DelayedCalls.PendingCount);

        _host.StepSeconds(0.1f);
        Assert.Equal(new[] { "a0", "a-next" }, log);
        // b1 and b2 were cancelled and a0 and a-next have fired, which leaves a1 and c1.
        Assert.Equal(2, _host.Engine.DelayedCalls.PendingCount);

        // The holes are closed by now; cancelling again and scheduling anew must still find the right entries.
        b.CancelDelayedCalls();
        b.CallAfter(0.05f, () => log.Add("b3"));
        c.CallAfter(0.05f, () => log.Add("c2"));
        c.CancelDelayedCalls();
        // Four calls were pending: a1, c1, b3 and c2. Cancelling c removes its old and its new
        // one, leaving a1 and b3.
        Assert.Equal(2, _host.Engine.DelayedCalls.PendingCount);
        _host.StepSeconds(0.3f);
        // b3 was added later but is due at about 0.15 s, before a1 at 0.2 s.
        Assert.Equal(new[] { "a0", "a-next", "b3", "a1" }, log);
        Assert.Equal(0, _host.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_freed()
    {
        _host.Engine.ExceptionPolicy = ComponentExceptionPolicy.Log;
        IEnumerator Bad()
        {
            // Puts the throw in a later frame, so it happens while the scheduler steps the routine
            // and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        _owner.StartRoutine(Bad());
        _host.StepFrames(2);
        Assert.Equal(0, _host.Engine.Routines.ActiveCount);
        // The report must carry both the exception's message and the name of the owner's object in
        // quotes.
        Assert.Contains(_host.Log.Texts, t => t.Contains("bad step") && t.Contains("'owner'"));
    }

    /// <summary>
    /// Adds nothing to Component; the tests need a concrete type to own routines and delayed calls.
    /// </summary>
    internal sealed class Owner : Component
    {
    }

    private sealed class KeepWaitingFor : IEnumerator
    {
        private int _frames;

        public KeepWaitingFor(int frames) => _frames = frames;

        public object? Current => null;

        /// <summary>
        /// The count drops after the comparison: 2 gives true, true, false. Zero or less gives
        /// false at once, so there is no wait.
        /// </summary>
        public bool MoveNext() => _frames-- > 0;

        public void Reset()
        {
        }
    }
}
