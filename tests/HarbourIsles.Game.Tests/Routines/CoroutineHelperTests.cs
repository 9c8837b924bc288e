/*
 * Pins down when CoroutineHelper's delays and condition waits fire, how its running count moves,
 * and when wait objects leave and rejoin their pools. The constructor resets the static state
 * first and then builds a host with a fixed frame length, so expected frames can be worked out by
 * hand. Tests start a wait, step the host and read the frame number, the count and the pool sizes.
 * Others cover the lifetime of the shared runner, the refusal to start after quitting, and the
 * debug overlay.
 */
using System.Collections;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Routines;

namespace HarbourIsles.Game.Tests.Routines;

public sealed class CoroutineHelperTests : IDisposable
{
    // A frame of 1/16 s is exact in binary, so "strictly more than the delay" shows frame by frame.
    private const float FrameDelta = 0.0625f;

    private readonly GameTestHost _host;

    public CoroutineHelperTests()
    {
        CoroutineHelper.ResetProcessWideState();
        _host = new GameTestHost(new HeadlessHostOptions { FrameDelta = FrameDelta });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands at 0 until the first step, so a firing frame of 1 means the first stepped frame.
    /// </summary>
    private int Frame => _host.Engine.Time.FrameCount;

    /// <summary>
    /// For 0.125 s at full speed, frame 2 reaches exactly 0.125 and does not count, so frame 3 at
    /// 0.1875 fires. At half speed a frame adds 0.03125: frame 4 reaches 0.125 and frame 5 fires.
    /// With ignoreTimeScale the scale has no effect and the answer stays 3. A scale of 0 without it
    /// never fires, written as -1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 1)]
    [InlineData(0.125f, false, 1f, 3)]
    [InlineData(0.125f, true, 1f, 3)]
    [InlineData(0.125f, false, 0.5f, 5)]
    [InlineData(0.125f, true, 0.5f, 3)]
    [InlineData(0.125f, true, 0f, 3)]
    [InlineData(0.125f, false, 0f, -1)]
    public void DelayInvoke_fires_on_the_first_frame_strictly_past_the_delay(float seconds, bool ignoreTimeScale, float timeScale, int expectedFrame)
    {
        _host.Engine.Time.TimeScale = timeScale;
        int firedAt = -1;
        int calls = 0;

        CoroutineHelper.DelayInvoke(() => { firedAt = Frame; calls++; }, seconds, ignoreTimeScale);
        Assert.Equal(0, calls);
        _host.StepFrames(60);

        Assert.Equal(expectedFrame, firedAt);
        Assert.Equal(expectedFrame < 0 ? 0 : 1, calls);
        // A delay frozen by a time scale of 0 is still running after 60 frames, so it keeps its
        // place in the count.
        Assert.Equal(expectedFrame < 0 ? 1 : 0, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void DelayNextFrameInvoke_fires_on_the_next_frame_only()
    {
        // Starting from frame 2 separates "the next frame" from "frame 1", and the list would also
        // reveal a second call.
        _host.StepFrames(2);
        var firedAt = new List<int>();

        CoroutineHelper.DelayNextFrameInvoke(() => firedAt.Add(Frame));
        Assert.Empty(firedAt);
        _host.StepFrames(3);

        Assert.Equal(new[] { 3 }, firedAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Condition_waits_ask_once_per_frame_and_fire_when_the_condition_turns(bool until)
    {
        bool open = false;
        int asks = 0;
        int firedAt = -1;
        // The while form returns the opposite of the until form, so setting open to true ends
        // either wait and both share the same expectations.
        Func<bool> condition = until ? () => { asks++; return open; } : () => { asks++; return !open; };

        Start(until, condition, () => firedAt = Frame);
        // The first question is asked inside the starting call, before any frame is stepped; three
        // frames then bring the total to 4.
        Assert.Equal(1, asks);
        _host.StepFrames(3);
        Assert.Equal(4, asks);
        Assert.Equal(-1, firedAt);

        open = true;
        _host.StepFrames(3);

        // The fourth frame sees the change and fires. The fifth ask is the last one, although two
        // more frames follow.
        Assert.Equal(4, firedAt);
        Assert.Equal(5, asks);
        Assert.Equal(100, until ? CoroutineHelper.Pool_WaitUntil.QueueCount : CoroutineHelper.Pool_WaitWhile.QueueCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_condition_already_met_calls_the_action_in_the_first_step_of_the_wait(bool until)
    {
        int calls = 0;

        Start(until, until ? () => true : () => false, () => calls++);

        // No frame is stepped in this test: the action has run and the wait object is back by the
        // time the starting call returns.
        Assert.Equal(1, calls);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
        Assert.Equal(400, CoroutineHelper.PoolTotalSize);
    }

    /// <summary>
    /// The action itself samples the pool total. Reading 399 there shows the wait object is still
    /// borrowed while the action runs, so a wait started from inside an action cannot be handed the
    /// object that is just finishing.
    /// </summary>
    [Theory]
    [InlineData("scaled")]
    [InlineData("real")]
    [InlineData("until")]
    [InlineData("while")]
    public void The_action_runs_before_its_wait_object_goes_back(string kind)
    {
        long poolDuringAction = -1;
        Action action = () => poolDuringAction = CoroutineHelper.PoolTotalSize;

        switch (kind)
        {
            case "scaled": CoroutineHelper.DelayInvoke(action, 0f, false); break;
            case "real": CoroutineHelper.DelayInvoke(action, 0f, true); break;
            // The condition is false at frame 0 and true at frame 1, which makes the wait really
            // borrow an object; one met at once would already have returned it before the 399
            // check.
            case "until": CoroutineHelper.WaitUntil(() => Frame > 0, action); break;
            default: CoroutineHelper.WaitWhile(() => Frame == 0, action); break;
        }
        Assert.Equal(399, CoroutineHelper.PoolTotalSize);
        _host.StepFrames(1);

        Assert.Equal(399, poolDuringAction);
        Assert.Equal(400, CoroutineHelper.PoolTotalSize);
    }

    [Fact]
    public void Delays_beyond_the_pool_take_fresh_wait_objects_and_the_pool_keeps_only_its_size()
    {
        Assert.Equal(400, CoroutineHelper.PoolTotalSize);
        int fired = 0;

        // The first 100 delays empty the pool and the 101st needs a new object. All 101 come back
        // after firing on frame 2, but the pool holds on to just 100, so a burst does not enlarge
        // it for good.
        for (int i = 0; i < 101; i++)
            CoroutineHelper.DelayInvoke(() => fired++, FrameDelta, false);
        Assert.Equal(0, CoroutineHelper.Pool_WaitForSeconds.QueueCount);
        Assert.Equal(101, CoroutineHelper.CoroutineCount);
        _host.StepFrames(3);

        Assert.Equal(101, fired);
        Assert.Equal(100, CoroutineHelper.Pool_WaitForSeconds.QueueCount);
        Assert.Equal(400, CoroutineHelper.PoolTotalSize);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void CoroutineCount_rises_at_the_first_step_and_falls_once_at_the_end_or_the_stop()
    {
        int bodySteps = 0;
        // Takes its first step inside StartCoroutine and ends on the second frame after it.
        IEnumerator TwoFrames()
        {
            bodySteps++;
            yield return null;
            yield return null;
        }

        var ending = CoroutineHelper.StartCoroutine(TwoFrames());
        Assert.Equal(1, bodySteps);
        Assert.Equal(1, CoroutineHelper.CoroutineCount);
        var stopped = CoroutineHelper.StartCoroutine(TwoFrames());
        Assert.Equal(2, CoroutineHelper.CoroutineCount);

        CoroutineHelper.StopCoroutine(stopped);
        // Stopping the same handle twice must lower the count once; a second decrement would give
        // 0 here while the other routine is still running.
        CoroutineHelper.StopCoroutine(stopped);
        Assert.Equal(1, CoroutineHelper.CoroutineCount);

        _host.StepFrames(2);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
        // The handle of a routine that ended by itself is accepted too, and must not push the
        // count below zero.
        CoroutineHelper.StopCoroutine(ending);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("scaled")]
    [InlineData("real")]
    [InlineData("until")]
    [InlineData("while")]
    public void A_helper_stopped_before_its_action_never_calls_it(string kind)
    {
        int calls = 0;
        Action action = () => calls++;
        var handle = kind switch
        {
            "frame" => CoroutineHelper.DelayNextFrameInvoke(action),
            "scaled" => CoroutineHelper.DelayInvoke(action, 0.5f, false),
            "real" => CoroutineHelper.DelayInvoke(action, 0.5f, true),
            "until" => CoroutineHelper.WaitUntil(() => Frame > 2, action),
            _ => CoroutineHelper.WaitWhile(() => Frame <= 2, action),
        };

        CoroutineHelper.StopCoroutine(handle);
        // Thirty frames last 1.875 s, well past the 0.5 s delays and past frame 2, so a wait that
        // was not stopped would have fired.
        _host.StepFrames(30);

        Assert.Equal(0, calls);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void The_runner_is_made_once_kept_across_loads_and_replaced_after_destruction()
    {
        // The runner object does not exist until something asks for it; the reset and the new host
        // do not create it.
        Assert.Null(_host.Engine.Find.ObjectNamed(CoroutineRunner.OBJECT_NAME));

        var runner = CoroutineHelper.GetCoroutineRunner();
        Assert.NotNull(runner);
        Assert.Same(runner, CoroutineRunner.Instance);
        Assert.Equal("[CoroutineRunner]", runner.SceneObject.Name);

        int fired = 0;
        CoroutineHelper.DelayInvoke(() => fired++, 0.25f, false);
        _host.Engine.LoadSceneNow(1);
        // A delay of 0.25 s equals four frames and fires on the fifth, so six frames are enough
        // for a delay that began before the scene load.
        _host.StepFrames(6);
        Assert.Equal(1, fired);
        Assert.Same(runner, CoroutineRunner.Instance);

        // Destroying the object leaves the old reference held by this test, so the checks ask
        // whether the new runner exists in the engine and differs from the old one, not just
        // whether it is non-null.
        _host.Engine.Objects.Destroy(runner.SceneObject);
        _host.StepFrames(1);
        var replacement = CoroutineRunner.Instance;
        Assert.True(EngineObject.Exists(replacement));
        Assert.NotSame(runner, replacement);

        // A runner of an earlier engine does not serve the current one.
        using var laterHost = new GameTestHost();
        Assert.Same(laterHost.Engine, CoroutineRunner.Instance!.Engine);
    }

    [Fact]
    public void Nothing_starts_once_the_application_has_quit()
    {
        CoroutineHelper.GetCoroutineRunner();
        _host.Engine.Quit();

        Assert.Null(CoroutineRunner.Instance);
        var handle = CoroutineHelper.DelayInvoke(() => { }, 0f, false);
        // Stopping the empty handle has to be harmless, since callers get one back instead of an
        // exception when nothing could start.
        CoroutineHelper.StopCoroutine(handle);

        Assert.True(handle.IsNone);
        Assert.True(_host.Log.Contains("CoroutineHelper: routine not started, the application is not running."));
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
        // A full total shows that the refused delay left no wait object borrowed.
        Assert.Equal(400, CoroutineHelper.PoolTotalSize);
    }

    [Fact]
    public void The_overlay_shows_the_count_and_the_pool_total_and_reuses_unchanged_texts()
    {
        _host.Engine.Objects.Create("debug").Add<CoroutineHelper_Debuger>();
        _host.StepFrames(1);
        var gui = _host.Engine.Gui;

        _host.Engine.RunImmediateGuiPass();
        Assert.Equal(new[] { "Coroutine Count: 0", "Pool Total Size: 400" }, Texts(gui.Commands));
        Assert.Equal(new[] { 0, 1 }, new[] { gui.Commands[0].Row, gui.Commands[1].Row });
        string countText = gui.Commands[0].Text;
        _host.Engine.RunImmediateGuiPass();
        // Compares references, not contents: while the count is unchanged, a second pass must
        // reuse the same string instead of building another.
        Assert.Same(countText, gui.Commands[0].Text);

        // Null actions are accepted. The two waits raise the count to 2 and borrow one object
        // each, which takes the total from 400 to 398.
        CoroutineHelper.DelayInvoke(null, 1f, false);
        CoroutineHelper.WaitUntil(() => false, null);
        _host.Engine.RunImmediateGuiPass();

        Assert.Equal(new[] { "Coroutine Count: 2", "Pool Total Size: 398" }, Texts(gui.Commands));
    }

    private static RoutineHandle Start(bool until, Func<bool> condition, Action action) =>
        until ? CoroutineHelper.WaitUntil(condition, action) : CoroutineHelper.WaitWhile(condition, action);

    private static string[] Texts(IReadOnlyList<Engine.UI.ImmediateGuiCommand> commands)
    {
        var texts = new string[commands.Count];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = commands[i].Text;
        return texts;
    }
}
