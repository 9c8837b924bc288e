/*
 * Checks the order and completeness of teardown: scene loads, quitting, batched destroy requests
 * and component removal. Components write labelled lines to one journal per test, and each test
 * clears it after the set-up so that only the phase under test is compared. Destroy and LoadScene
 * are requests that need a stepped frame, whereas Quit does its work within the call. Busy holds
 * one of each kind of engine registration, so the engine's counters reveal leftovers, while
 * Listener runs hooks that change the hierarchy in the middle of a callback.
 */
using System.Collections;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Scenes;

public sealed class TeardownTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestBuild.Options);
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tearing_down_a_scene_runs_each_components_callbacks_once_in_order_and_leaves_nothing_pending(bool quit)
    {
        var kept = AddBusy(Engine.Objects.Create("kept"));
        Engine.Scenes.KeepAcrossLoads(kept);
        var first = AddBusy(Engine.Objects.Create("first"));
        AddBusy(Engine.Objects.CreateChild(first, "first/a"));
        var b = AddBusy(Engine.Objects.CreateChild(first, "first/b"));
        AddBusy(Engine.Objects.CreateChild(b, "first/b/c"));
        var sleeping = AddBusy(Engine.Objects.Create("sleeping"));
        AddBusy(Engine.Objects.CreateChild(sleeping, "sleeping/d"));
        // This writes disable lines for the sleeping tree at once or within the next frames; the
        // Clear below drops them, so the comparison starts empty.
        sleeping.Deactivate();
        AddBusy(Engine.Objects.Create("last"));
        _host.StepFrames(2);
        _journal.Clear();

        if (quit)
            Engine.Quit();
        else
        {
            Engine.Scenes.LoadScene(1);
            _host.StepFrames(1);
        }

        // Last root first; within a tree every disable before any destroy, parents before children;
        // the sleeping tree was disabled long ago and is only destroyed.
        var scene = new[]
        {
            "disabled last", "destroyed last",
            "destroyed sleeping", "destroyed sleeping/d",
            "disabled first", "disabled first/a", "disabled first/b", "disabled first/b/c",
            "destroyed first", "destroyed first/a", "destroyed first/b", "destroyed first/b/c",
        };
        if (quit)
        {
            // The kept object goes after the whole scene, although it was created first.
            Assert.Equal([.. scene, "disabled kept", "destroyed kept"], _journal);
            Assert.Equal(0, Engine.Routines.ActiveCount);
            Assert.Equal(0, Engine.DelayedCalls.PendingCount);
            Assert.Equal(0, Engine.FrameCallbackCount);
            Assert.Equal(0, Engine.Lifecycle.LateFrame.LiveCount);
            Assert.Equal(0, Engine.Lifecycle.ApplicationListenerCount);
            return;
        }

        Assert.Equal(scene, _journal);
        // The kept object goes on as before: its frame callback, its routine and its delayed call.
        Assert.Equal(1, Engine.Routines.ActiveCount);
        // The delay is far longer than the few frames stepped, so the call is still pending, not
        // fired.
        Assert.Equal(1, Engine.DelayedCalls.PendingCount);
        Assert.Equal(1, Engine.FrameCallbackCount);
        Assert.Equal(1, Engine.Lifecycle.ApplicationListenerCount);
        var busy = kept.Get<Busy>()!;
        // Read before stepping, so three frames must add exactly three: a lost registration would
        // add none and a doubled one six.
        int frames = busy.Frames;
        _host.StepFrames(3);
        Assert.Equal(frames + 3, busy.Frames);
        Engine.Objects.Destroy(kept);
        // Destroy only files a request; the frame carries it out and releases the callbacks.
        _host.StepFrames(1);
        Assert.Equal(0, Engine.FrameCallbackCount);
        Assert.Equal(0, Engine.Lifecycle.LateFrame.LiveCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void Quitting_reaches_every_listener_in_hierarchy_order_and_skips_those_switched_off_meanwhile(int crowd)
    {
        // Created first, yet expected last when quitting, because kept objects come after the
        // scene's roots.
        var kept = Engine.Objects.Create("kept");
        Listen(kept, "kept");
        Engine.Scenes.KeepAcrossLoads(kept);
        var a = Engine.Objects.Create("a");
        Listen(a, "a#0");
        // Sits between two listeners without overriding OnQuitting, so the order of a#0 and a#1
        // must hold across a component that does not listen.
        a.Add<Quiet>();
        Listen(a, "a#1");
        var x = Engine.Objects.CreateChild(a, "a/x");
        Listen(x, "a/x");
        var y = Engine.Objects.CreateChild(a, "a/y");
        Listen(y, "a/y");
        // Puts a/y ahead of a/x, so hierarchy order differs from creation order.
        y.Transform.MoveToFirstChild();
        var off = Engine.Objects.Create("off");
        // The listener's own object is active, but its parent is switched off below, so it must
        // not hear the quit.
        Listen(Engine.Objects.CreateChild(off, "off/z"), "off/z");
        off.Deactivate();
        var many = Engine.Objects.Create("many");
        var expectedCrowd = new List<string>();
        for (int i = 0; i < crowd; i++)
        {
            // The children share one name; only the label tells them apart, so the expected order
            // is m0, m1 and so on.
            Listen(Engine.Objects.CreateChild(many, "m"), "m" + i);
            expectedCrowd.Add("m" + i);
        }
        var b = Engine.Objects.Create("b");
        // The quit reaches b first, since it is moved to the front of the roots below. Its hook
        // then switches a/x off before that listener's turn, which is why a/x is missing from the
        // expected list.
        Listen(b, "b").WhenQuitting = x.Deactivate;
        b.Transform.MoveToFirstChild();
        _host.StepFrames(1);
        _journal.Clear();

        Engine.Quit();

        // Quit also destroys the objects within the same call, so those lines are filtered out to
        // leave only the quit calls.
        var quitting = _journal.FindAll(static line => !line.StartsWith("destroyed", StringComparison.Ordinal));
        Assert.Equal(["b", "a#0", "a#1", "a/y", .. expectedCrowd, "kept"], quitting);
    }

    [Fact]
    public void Thousands_of_destroy_requests_in_one_frame_destroy_each_target_once_in_request_order()
    {
        const int count = 3_000;
        var objects = new SceneObject[count];
        for (int i = 0; i < count; i++)
            Listen(objects[i] = Engine.Objects.Create("o"), "o" + i);
        // The last object asks again, while the batch runs, for one destroyed before it and for
        // one still waiting later in the same batch: neither is destroyed twice.
        var late = Listen(Engine.Objects.Create("late"), "late");
        // Set after creation, which is early enough, since the hook runs only on destruction.
        late.WhenDestroyed = () =>
        {
            Engine.Objects.Destroy(objects[0]);
            Engine.Objects.Destroy(objects[count - 1]);
        };
        _host.StepFrames(1);
        _journal.Clear();

        // Reverse order, each object asked for twice and its component once more in between.
        var expected = new List<string>();
        // Requested first and so destroyed first: when its hook runs, o2999 is next in line and o0
        // is last.
        Engine.Objects.Destroy(late.SceneObject);
        expected.Add("destroyed late");
        for (int i = count - 1; i >= 0; i--)
        {
            // With two requests for the object and one for its component, 3,000 objects make 9,000
            // requests but may leave only 3,000 lines, each at the place of the first request.
            Engine.Objects.Destroy(objects[i]);
            Engine.Objects.Destroy(objects[i].Get<Listener>());
            Engine.Objects.Destroy(objects[i]);
            expected.Add("destroyed o" + i);
        }
        // The second frame would bring out any repeated request that the batch had carried over.
        _host.StepFrames(2);

        Assert.Equal(expected, _journal);
        // A target destroyed before may be asked for again at any time without effect.
        Engine.Objects.Destroy(objects[5]);
        _host.StepFrames(1);
        // The count of 3,001 is enough here, as the contents were compared just above and the
        // journal only grows.
        Assert.Equal(expected.Count, _journal.Count);
    }

    [Fact]
    public void An_objects_components_keep_their_order_through_adds_and_removals_and_go_once_with_it()
    {
        var holder = Engine.Objects.Create("holder");
        Assert.Empty(holder.Components);
        var first = Listen(holder, "first");
        Assert.Same(first, Assert.Single(holder.Components));

        // The sole component adds a second one while it is being created: both are set up.
        var grower = Engine.Objects.Create("grower");
        // The configuring callback runs before OnCreated, so WhenCreated is in place in time. It
        // then adds sprout while seed is still being created, so the component list grows during
        // that step.
        var seed = grower.AddConfigured<Listener>(l =>
        {
            l.Journal = _journal;
            l.Label = "seed";
            l.WhenCreated = () => Listen(l.SceneObject, "sprout");
        });
        Assert.Equal(["seed", "sprout"], Labels(grower));
        Assert.Same(seed, grower.Get<Listener>());

        var second = Listen(holder, "second");
        Listen(holder, "third");
        // Removing the middle component must close the gap without swapping the last one into it;
        // the object itself stays.
        Engine.Objects.Destroy(second);
        _host.StepFrames(1);
        Assert.Equal(["first", "third"], Labels(holder));
        Engine.Objects.Destroy(first);
        _host.StepFrames(1);
        Assert.Equal(["third"], Labels(holder));
        var fourth = Listen(holder, "fourth");
        Assert.Equal(["third", "fourth"], Labels(holder));
        Assert.Same(fourth, holder.Components[1]);

        var alone = Engine.Objects.Create("alone");
        // Takes away the only component, so the list goes back to empty and must accept a new one
        // afterwards.
        Engine.Objects.Destroy(Listen(alone, "alone"));
        _host.StepFrames(1);
        Assert.Empty(alone.Components);
        Assert.Null(alone.Get<Listener>());
        Listen(alone, "again");
        // Drops the lines for second, first and alone, so any of them showing up again below would
        // mean a second destruction.
        _journal.Clear();

        Engine.Quit();

        var destroyed = _journal.FindAll(static line => line.StartsWith("destroyed", StringComparison.Ordinal));
        // Roots go last to first, so alone, then grower, then holder, while the components within
        // an object go in the order they were added.
        Assert.Equal(["destroyed again", "destroyed seed", "destroyed sprout", "destroyed third", "destroyed fourth"], destroyed);
    }

    private static List<string> Labels(SceneObject sceneObject)
    {
        var labels = new List<string>();
        // The cast holds only for objects whose components are Listeners; any other type would
        // throw here.
        foreach (var component in sceneObject.Components)
            labels.Add(((Listener)component).Label);
        return labels;
    }

    private SceneObject AddBusy(SceneObject sceneObject)
    {
        // The journal is handed over before the creation callbacks run, and the object is returned
        // so that calls can be nested.
        sceneObject.AddConfigured<Busy>(busy => busy.Journal = _journal);
        return sceneObject;
    }

    private Listener Listen(SceneObject sceneObject, string label) =>
        sceneObject.AddConfigured<Listener>(listener =>
        {
            listener.Journal = _journal;
            listener.Label = label;
        });

    /// <summary>Holds a frame and a late callback, a routine and a delayed call, and hears the quit.</summary>
    internal sealed class Busy : Component, IFrameUpdate, ILateFrameUpdate
    {
        /// <summary>
        /// Null until the configuring callback sets it, so a Busy added without AddBusy would fail
        /// at its first journal line.
        /// </summary>
        public List<string> Journal = null!;
        public int Frames;

        public void OnFrame() => Frames++;

        /// <summary>
        /// Empty, but implementing the interface is what makes the component count in
        /// LateFrame.LiveCount.
        /// </summary>
        public void OnLateFrame()
        {
        }

        protected internal override void OnCreated()
        {
            // This routine never ends by itself, so ActiveCount can fall to zero only through
            // teardown.
            StartRoutine(Forever());
            CallAfter(1_000f, () => Journal.Add("fired " + Name));
        }

        protected internal override void OnDisabled() => Journal.Add("disabled " + Name);

        protected internal override void OnDestroyed() => Journal.Add("destroyed " + Name);

        protected internal override void OnQuitting()
        {
        }

        private static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    internal sealed class Listener : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
        public Action? WhenQuitting;
        public Action? WhenCreated;
        public Action? WhenDestroyed;

        protected internal override void OnCreated() => WhenCreated?.Invoke();

        protected internal override void OnQuitting()
        {
            // Written before the hook runs, so a listener's own line precedes whatever the hook
            // causes.
            Journal.Add(Label);
            WhenQuitting?.Invoke();
        }

        protected internal override void OnDestroyed()
        {
            Journal.Add("destroyed " + Label);
            WhenDestroyed?.Invoke();
        }
    }

    internal sealed class Quiet : Component
    {
    }
}
