/*
 * Checks that a coroutine group tracks the handles of routines started through it, and that
 * stopping through the group also ends them in CoroutineHelper. The constructor resets the
 * helper's static state before it builds a fresh host, since counts and pools would otherwise leak
 * from one test into the next. Tests start routines, advance the host by frames or seconds, then
 * compare the group's count with the helper's. Two further tests drive CoroutineTest and its
 * pooled wait.
 */
using System.Collections;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Game.Routines;

namespace HarbourIsles.Game.Tests.Routines;

public sealed class CoroutineGroupTests : IDisposable
{
    private readonly GameTestHost _host;

    public CoroutineGroupTests()
    {
        CoroutineHelper.ResetProcessWideState();
        _host = new GameTestHost();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StopAllCoroutines_after_every_routine_ended_forgets_the_handles_and_keeps_the_count_exact()
    {
        var group = CoroutineHelper.Factory.CreateCoroutineGroup(2);
        int fired = 0;
        StartOneOfEach(group, () => fired++, pending: false);
        // Five handles fit although the group was created with 2, so that argument does not cap
        // it. Two routines have already ended here, which shows that ended handles stay listed
        // until they are stopped.
        Assert.Equal(5, group.CoroutineCount);
        _host.StepFrames(2);
        // Four rather than five, because Empty has no action to call.
        Assert.Equal(4, fired);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);

        group.StopAllCoroutines();

        Assert.Equal(0, group.CoroutineCount);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void StopAllCoroutines_stops_pending_routines_before_their_actions()
    {
        var group = CoroutineHelper.Factory.CreateCoroutineGroup(5);
        int fired = 0;
        StartOneOfEach(group, () => fired++, pending: true);
        Assert.Equal(5, CoroutineHelper.CoroutineCount);

        group.StopAllCoroutines();
        // Two seconds is past the 1 s delay, so a delay that survived the stop would show up in
        // fired.
        _host.StepSeconds(2f);

        Assert.Equal(0, fired);
        Assert.Equal(0, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void StopCoroutine_with_a_handle_from_outside_the_group_stops_it_and_leaves_the_list()
    {
        var group = CoroutineHelper.Factory.CreateCoroutineGroup(1);
        var (own, foreign) = (0, 0);
        var ownHandle = group.DelayInvoke(() => own++, 0.5f, false);
        var foreignHandle = CoroutineHelper.DelayInvoke(() => foreign++, 0.5f, false);

        group.StopCoroutine(foreignHandle);
        Assert.Equal(1, group.CoroutineCount);
        _host.StepSeconds(1f);
        Assert.Equal((1, 0), (own, foreign));

        // The routine ended at about 0.5 s, yet its handle still counts until this call removes
        // it.
        group.StopCoroutine(ownHandle);
        Assert.Equal(0, group.CoroutineCount);
    }

    [Fact]
    public void The_test_component_logs_foo_on_the_next_frame_and_again_two_seconds_later()
    {
        _host.Engine.Objects.Create("routine test").Add<CoroutineTest>();

        _host.StepFrames(1);
        Assert.Equal(0, FooLines());
        _host.StepFrames(1);
        Assert.Equal(1, FooLines());
        _host.StepSeconds(1.9f);
        Assert.Equal(1, FooLines());
        // The total since the first line is now about 2.1 s, just over the two-second wait; 1.9 s
        // was just under it.
        _host.StepSeconds(0.2f);
        Assert.Equal(2, FooLines());
        _host.StepSeconds(3f);
        Assert.Equal(2, FooLines());
    }

    [Fact]
    public void Foo_waits_one_second_on_a_wait_object_borrowed_from_the_pool()
    {
        var testObject = _host.Engine.Objects.Create("routine test");
        // Deactivating before Add keeps the component from starting its own routine, so the counts
        // below belong to the Foo started by hand.
        testObject.Deactivate();
        var test = testObject.Add<CoroutineTest>();

        CoroutineHelper.StartCoroutine(test.Foo());
        Assert.Equal(99, CoroutineHelper.Pool_WaitForSeconds.QueueCount);
        _host.StepSeconds(0.9f);
        Assert.Equal(1, CoroutineHelper.CoroutineCount);
        _host.StepSeconds(0.2f);

        Assert.Equal(0, CoroutineHelper.CoroutineCount);
        Assert.Equal(100, CoroutineHelper.Pool_WaitForSeconds.QueueCount);
    }

    /// <summary>
    /// With pending false, the two condition waits act during the call and the two delays on the
    /// next frame; with pending true, nothing but the delays could ever finish.
    /// </summary>
    private static void StartOneOfEach(CoroutineGroup group, Action action, bool pending)
    {
        group.StartCoroutine(pending ? Endless() : Empty());
        group.DelayNextFrameInvoke(action);
        group.DelayInvoke(action, pending ? 1f : 0f, false);
        group.WaitUntil(() => !pending, action);
        group.WaitWhile(() => pending, action);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator Endless()
    {
        while (true)
            yield return null;
    }

    private int FooLines()
    {
        int count = 0;
        foreach (var text in _host.Log.Texts)
        {
            if (text == "foo!")
                count++;
        }
        return count;
    }
}
