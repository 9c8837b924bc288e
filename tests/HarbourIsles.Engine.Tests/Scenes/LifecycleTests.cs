/*
 * Checks the order and timing of component callbacks as objects are created, switched on and off,
 * destroyed, suspended and quit. Probe writes a word to a journal for each callback, and Counter
 * counts frame and physics calls and can act inside a frame. Tests step a headless engine and
 * compare the exact sequence. Creation and enabling happen inside the call that causes them, while
 * the first run waits for a frame and destruction asked for through Destroy takes effect only when
 * a frame is run.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void Callbacks_run_in_the_documented_order_over_a_components_life()
    {
        var journal = new List<string>();
        var obj = Engine.Objects.Create("probe");
        // The probe picks up this list while it is being constructed, so it must be set before
        // Add; otherwise "created" and "enabled" would go unrecorded.
        Probe.Pending = journal;
        obj.Add<Probe>();
        Probe.Pending = null;
        Assert.Equal(new[] { "created", "enabled" }, journal);

        // At 1/60 s per frame the physics accumulator first reaches the 0.02 s step in frame 2.
        _host.StepFrames(3);
        // Frame 1 has only 0.0167 s and takes no physics step. Frame 2 reaches 0.0333 s, takes one
        // and keeps 0.0133 s; frame 3 reaches 0.03 s and takes one more.
        Assert.Equal(new[]
        {
            "created", "enabled",
            "first run", "frame", "late",
            "physics", "frame", "late",
            "physics", "frame", "late",
        }, journal);

        journal.Clear();
        obj.Deactivate();
        _host.StepFrames(1);
        obj.Activate();
        Engine.Objects.Destroy(obj);
        // The frame stepped while inactive left no trace, and Destroy has called nothing yet.
        Assert.Equal(new[] { "disabled", "enabled" }, journal);
        _host.StepFrames(1);
        // The doomed object still gets one whole frame before it is disabled and destroyed. "first
        // run" does not come again after the reactivation.
        Assert.Equal(new[] { "disabled", "enabled", "physics", "frame", "late", "disabled", "destroyed" }, journal);
        Assert.True(obj == null);
        _host.StepFrames(2);
        // Counts the seven entries above: a destroyed component hears nothing more.
        Assert.Equal(7, journal.Count);
    }

    [Fact]
    public void A_configured_component_is_created_after_its_setup_and_its_object_keeps_its_activity()
    {
        var journal = new List<string>();
        var active = Engine.Objects.Create("active");
        // Pending is null here, so the probe has no journal until this callback supplies one. That
        // "created" is recorded at all shows the setup ran first.
        var probe = active.AddConfigured<Probe>(p =>
        {
            journal.Add("configured");
            p.Journal = journal;
        });
        Assert.Equal(new[] { "configured", "created", "enabled" }, journal);
        Assert.True(active.IsActivated);
        Assert.True(probe.IsLive);

        var switchedOff = Engine.Objects.Create("off");
        switchedOff.Deactivate();
        var waiting = switchedOff.AddConfigured<Probe>(p => p.Journal = new List<string>());
        Assert.False(switchedOff.IsActivated);
        // The list comes from the setup, so having one shows that the setup ran even on an
        // inactive object; its being empty shows that the component was not created or enabled.
        Assert.Empty(waiting.Journal!);
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_when_it_first_becomes_active()
    {
        var journal = new List<string>();
        var parent = Engine.Objects.Create("parent");
        parent.Deactivate();
        var child = Engine.Objects.CreateChild(parent, "child");
        Probe.Pending = journal;
        child.Add<Probe>();
        Probe.Pending = null;
        _host.StepFrames(2);
        Assert.Empty(journal);
        // The child was never switched off itself; its parent's state alone makes it inactive.
        Assert.False(child.IsActiveInTree);

        parent.Activate();
        // No frame is stepped in between, so activating the parent creates and enables the child's
        // component within the call.
        Assert.Equal(new[] { "created", "enabled" }, journal);
        _host.StepFrames(1);
        Assert.Contains("first run", journal);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_callbacks_and_first_run_waits_for_enable()
    {
        var journal = new List<string>();
        var obj = Engine.Objects.Create("o");
        Probe.Pending = journal;
        var probe = obj.Add<Probe>();
        Probe.Pending = null;
        probe.Enabled = false;
        _host.StepFrames(3);
        Assert.Equal(new[] { "created", "enabled", "disabled" }, journal);

        probe.Enabled = true;
        _host.StepFrames(1);
        // The first run was held back for three frames, then comes ahead of the physics step in
        // the same frame.
        Assert.Equal(new[] { "created", "enabled", "disabled", "enabled", "first run", "physics", "frame", "late" }, journal);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_compares_as_gone()
    {
        var obj = Engine.Objects.Create("o");
        var probe = obj.Add<Probe>();
        Engine.Objects.Destroy(probe);
        // Comparison with null follows the engine's idea of being alive: Destroy only marks the
        // component, and it counts as gone after the next frame.
        Assert.False(probe == null);
        _host.StepFrames(1);
        Assert.True(probe == null);
        // The C# reference itself is still there, so its state can be read although it compares
        // equal to null.
        Assert.True(probe!.IsDestroyed);
        Assert.Null(obj.Get<Probe>());
        Assert.False(obj == null);
    }

    [Fact]
    public void Component_added_during_a_frame_walk_is_called_from_the_next_frame_and_removal_skips_nobody()
    {
        var obj = Engine.Objects.Create("o");
        var counters = new List<Counter>();
        for (int i = 0; i < 5; i++)
            counters.Add(obj.Add<Counter>());
        var first = counters[0];
        // Changes the set of components while it is being walked: one that has not had its turn is
        // disabled, and a new one is added.
        first.OnTick = () =>
        {
            counters[1].Enabled = false;
            counters.Add(obj.Add<Counter>());
        };
        _host.StepFrames(1);
        // The second counter is skipped at once, those after it keep their turn, and the sixth was
        // added too late for this frame.
        Assert.Equal(new[] { 1, 0, 1, 1, 1, 0 }, counters.Select(c => c.Frames));
        // Without this, the next frame would add a seventh counter.
        first.OnTick = null;
        _host.StepFrames(1);
        Assert.Equal(new[] { 2, 0, 2, 2, 2, 1 }, counters.Select(c => c.Frames));
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run_when_logging()
    {
        Engine.ExceptionPolicy = ComponentExceptionPolicy.Log;
        var obj = Engine.Objects.Create("Faulty");
        var bad = obj.Add<Counter>();
        // Throws in every frame, so the second counter reaching 2 shows that it is not held up in
        // either one.
        bad.OnTick = () => throw new InvalidOperationException("boom");
        var good = obj.Add<Counter>();
        _host.StepFrames(2);
        Assert.Equal(2, good.Frames);
        Assert.Contains(_host.Log.Texts, t => t.Contains("'Faulty'") && t.Contains("boom"));
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var obj = Engine.Objects.Create("o");
        var counter = obj.Add<Counter>();
        _host.StepSeconds(1f);
        // 1 s divided by 0.02 s is 50 steps, but rounding in the summed frame times may leave the
        // last one for the next frame.
        Assert.InRange(counter.PhysicsSteps, 49, 50);
        Engine.Time.TimeScale = 0f;
        int before = counter.PhysicsSteps;
        _host.StepSeconds(1f);
        Assert.Equal(before, counter.PhysicsSteps);
        // Both seconds count 60 frames each: scale zero stops physics but not frame callbacks.
        Assert.Equal(120, counter.Frames);
    }

    [Fact]
    public void Suspend_and_resume_reach_components_and_the_simulation_does_not_advance_meanwhile()
    {
        var journal = new List<string>();
        Probe.Pending = journal;
        Engine.Objects.Create("o").Add<Probe>();
        Probe.Pending = null;
        _host.StepFrames(1);
        journal.Clear();
        Engine.Suspend();
        float time = Engine.Time.Time;
        _host.StepFrames(10);
        // Exact comparison is intended: no time at all may be added while suspended.
        Assert.Equal(time, Engine.Time.Time);
        Engine.Resume();
        // No frame, late or physics entry stands between the two, so the ten steps reached no
        // component.
        Assert.Equal(new[] { "suspended", "resumed" }, journal);
    }

    [Fact]
    public void Quit_tells_every_component_then_destroys_everything_including_kept_objects()
    {
        var journal = new List<string>();
        Probe.Pending = journal;
        var kept = Engine.Objects.Create("kept");
        kept.Add<Probe>();
        Probe.Pending = null;
        Engine.Scenes.KeepAcrossLoads(kept);
        _host.StepFrames(1);
        journal.Clear();
        Engine.Quit();
        // No frame is stepped after Quit, so it disables and destroys within the call instead of
        // waiting as Destroy does.
        Assert.Equal(new[] { "quitting", "disabled", "destroyed" }, journal);
        Assert.True(kept == null);
        Assert.True(Engine.HasQuit);
    }

    [Fact]
    public void Children_that_detach_themselves_while_being_activated_do_not_hide_their_siblings()
    {
        var parent = Engine.Objects.Create("parent");
        parent.Deactivate();
        var children = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = Engine.Objects.CreateChild(parent, "child" + i);
            // The parent is inactive, so OnCreated, and with it the detaching, is put off until
            // the parent is activated.
            child.Add<DetachOnCreate>();
            children.Add(child);
        }
        // Each child leaves the parent's list while that list is being gone through. If the first
        // leaves and the others move up, a plain index walk would pass over the second.
        parent.Activate();
        Assert.All(children, c => Assert.True(c.IsActiveInTree));
        Assert.All(children, c => Assert.Null(c.Transform.Parent));
    }

    internal sealed class DetachOnCreate : Component
    {
        protected internal override void OnCreated() => Transform.Detach();
    }

    internal sealed class Probe : Component, IFrameUpdate, IPhysicsStep, ILateFrameUpdate
    {
        /// <summary>
        /// Shared by all probes, so a test sets it just before Add and clears it right after, or
        /// later probes would write to the wrong journal.
        /// </summary>
        public static List<string>? Pending;
        /// <summary>
        /// Read once at construction, which comes before OnCreated. Clearing Pending later does not
        /// affect this probe, and a null journal makes it silent.
        /// </summary>
        public List<string>? Journal = Pending;

        public void OnFrame() => Journal?.Add("frame");
        public void OnPhysicsStep() => Journal?.Add("physics");
        public void OnLateFrame() => Journal?.Add("late");
        protected internal override void OnCreated() => Journal?.Add("created");
        protected internal override void OnEnabled() => Journal?.Add("enabled");
        protected internal override void OnFirstRun() => Journal?.Add("first run");
        protected internal override void OnDisabled() => Journal?.Add("disabled");
        protected internal override void OnDestroyed() => Journal?.Add("destroyed");
        protected internal override void OnSuspended() => Journal?.Add("suspended");
        protected internal override void OnResumed() => Journal?.Add("resumed");
        protected internal override void OnQuitting() => Journal?.Add("quitting");
    }

    internal sealed class Counter : Component, IFrameUpdate, IPhysicsStep
    {
        public int Frames;
        public int PhysicsSteps;
        public Action? OnTick;

        public void OnFrame()
        {
            Frames++;
            // Runs after the count is raised, so a frame in which the action throws is still
            // counted.
            OnTick?.Invoke();
        }

        public void OnPhysicsStep() => PhysicsSteps++;
    }
}
