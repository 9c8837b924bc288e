/*
 * Exercises CoroutinePool, which runs routines on a fixed number of slots and queues those that
 * find no idle slot. A slot is served by a long-lived runner routine in the engine, so the tests
 * watch both the pool's own counts and the number of engine routines. RoutineProbe counts the
 * steps a routine really took, which tells a stop that permits one more step from one that permits
 * none. A pool must be initialised before it starts anything, and CreatePool does both.
 */
using System.Collections;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Routines;

namespace HarbourIsles.Game.Tests.Routines;

public sealed class CoroutinePoolTests : IDisposable
{
    private readonly GameTestHost _host;

    public CoroutinePoolTests()
    {
        CoroutineHelper.ResetProcessWideState();
        _host = new GameTestHost();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts slot runners, idle ones included, as well as routines started outside the pool.
    /// </summary>
    private int EngineRoutines => _host.Engine.Routines.ActiveCount;

    [Fact]
    public void A_pool_of_two_queues_the_third_routine_and_starts_it_under_its_own_identifier()
    {
        var pool = CreatePool(2);
        var (a, b, c) = (new RoutineProbe(), new RoutineProbe(), new RoutineProbe());

        var resultA = pool.StartCoroutine(a.Run(1));
        var resultB = pool.StartCoroutine(b.Run());
        var resultC = pool.StartCoroutine(c.Run());

        // Identifiers start at the smallest long and are handed out to queued routines as well, so
        // c is MinValue + 2 before it has a slot.
        Assert.Equal(new CoroutineExecuteResult(long.MinValue, ExecuteResultEnum.ImmediateExecute), resultA);
        Assert.Equal(new CoroutineExecuteResult(long.MinValue + 1, ExecuteResultEnum.ImmediateExecute), resultB);
        Assert.Equal(new CoroutineExecuteResult(long.MinValue + 2, ExecuteResultEnum.QueueWait), resultC);
        Assert.Equal(1, pool.CoroutineWaitQueueCount);
        Assert.Equal(2, pool.GetRuningCoroutineCount());
        Assert.False(pool.HasCoroutineIdle);
        // Unlike CoroutineHelper.StartCoroutine, the pool does not take the first step inside the
        // call; it comes with the next frame.
        Assert.Equal(0, a.Steps);

        _host.StepFrames(1);
        Assert.Equal((1, 1, 0), (a.Steps, b.Steps, c.Steps));
        _host.StepFrames(1);
        // The probe a yields once on frame 1 and ends on frame 2. In that same frame its slot
        // takes c off the queue, but c does not step until frame 3.
        Assert.True(a.Ended);
        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        Assert.Equal(0, c.Steps);
        _host.StepFrames(1);
        Assert.Equal(1, c.Steps);

        Assert.True(pool.StopCoroutine(resultC.CoroutineID));
        _host.StepFrames(3);
        // StopCoroutine is a soft stop: c had taken one step and still takes a second before its
        // slot becomes idle.
        Assert.Equal(2, c.Steps);
        Assert.Equal(1, pool.GetRuningCoroutineCount());
        Assert.Equal(1, pool.GetIdleCoroutineCount());
    }

    /// <summary>
    /// In the second row the counter issues MaxValue - 2 and MaxValue - 1, then continues at
    /// MinValue + 1. MaxValue is never issued, and MinValue is skipped on wrapping, though a new
    /// pool does begin with it.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, new[] { long.MinValue, long.MinValue + 1, long.MinValue + 2 })]
    [InlineData(long.MaxValue - 2, new[] { long.MaxValue - 2, long.MaxValue - 1, long.MinValue + 1, long.MinValue + 2 })]
    public void Identifiers_rise_by_one_per_start_queued_or_not_and_never_reach_the_largest_value(long first, long[] expected)
    {
        var pool = CreatePool(1);
        Assert.Equal(long.MinValue, pool.CoroutineIDAccumulator);
        pool.CoroutineIDAccumulator = first;

        var issued = new long[expected.Length];
        for (int i = 0; i < issued.Length; i++)
            issued[i] = pool.StartCoroutine(new RoutineProbe().Run()).CoroutineID;

        Assert.Equal(expected, issued);
    }

    [Fact]
    public void StopCoroutine_removes_a_queued_routine_lets_a_running_one_take_one_more_step_and_rejects_unknown_ids()
    {
        var pool = CreatePool(1);
        var (running, queued) = (new RoutineProbe(), new RoutineProbe());
        long runningID = pool.StartCoroutine(running.Run()).CoroutineID;
        long queuedID = pool.StartCoroutine(queued.Run()).CoroutineID;
        _host.StepFrames(2);

        // A queued routine leaves the queue at once, so a second stop for the same identifier
        // finds nothing and returns false.
        Assert.True(pool.StopCoroutine(queuedID));
        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        Assert.False(pool.StopCoroutine(queuedID));
        Assert.False(pool.StopCoroutine(12345));

        Assert.True(pool.StopCoroutine(runningID));
        Assert.Equal(2, running.Steps);
        _host.StepFrames(1);
        // The running routine had two steps, takes one last step after the stop, and then frees
        // the slot.
        Assert.Equal(3, running.Steps);
        Assert.False(pool.HasCoroutineRuning);

        _host.StepFrames(5);
        Assert.Equal(3, running.Steps);
        Assert.Equal(0, queued.Steps);
    }

    [Fact]
    public void A_stop_for_a_routine_that_ended_on_its_own_does_not_drop_the_next_routine_of_the_slot()
    {
        var pool = CreatePool(1);
        var first = new RoutineProbe();
        long firstID = pool.StartCoroutine(first.Run(1)).CoroutineID;
        _host.StepFrames(1);

        // The stop is accepted while the probe waits at its only yield, but its next step ends it
        // anyway. That leaves a stop request with no routine to apply to; if it lingered in the
        // slot, the next routine would be cut short.
        Assert.True(pool.StopCoroutine(firstID));
        _host.StepFrames(1);
        Assert.True(first.Ended);

        var next = new RoutineProbe();
        pool.StartCoroutine(next.Run());
        _host.StepFrames(5);

        Assert.Equal(5, next.Steps);
        Assert.True(pool.HasCoroutineRuning);
    }

    /// <summary>
    /// An immediate stop must end the slot's runner in the engine, so the slot needs a new one. The
    /// engine count staying at 2 shows both halves: a leaked runner would give 3, a missing
    /// replacement 1.
    /// </summary>
    [Fact]
    public void ImmediateStopCoroutine_stops_before_the_next_step_and_keeps_one_runner_routine_per_slot()
    {
        var pool = CreatePool(2);
        var (a, b) = (new RoutineProbe(), new RoutineProbe());
        long idA = pool.StartCoroutine(a.Run()).CoroutineID;
        pool.StartCoroutine(b.Run());
        _host.StepFrames(1);
        Assert.Equal(2, EngineRoutines);

        pool.ImmediateStopCoroutine(idA);
        _host.StepFrames(3);
        Assert.Equal(1, a.Steps);
        Assert.Equal(4, b.Steps);
        Assert.Equal(2, EngineRoutines);

        var c = new RoutineProbe();
        var resultC = pool.StartCoroutine(c.Run());
        Assert.Equal(ExecuteResultEnum.ImmediateExecute, resultC.ExecuteResult);
        _host.StepFrames(2);
        Assert.Equal(2, c.Steps);

        pool.ImmediateStopCoroutine(resultC.CoroutineID);
        _host.StepFrames(2);
        Assert.Equal(2, c.Steps);
        Assert.Equal(2, EngineRoutines);
        // The helper counts the two slot runners, not the routines inside them, so it reads 2
        // although just b is running.
        Assert.Equal(2, CoroutineHelper.CoroutineCount);
        Assert.Equal(1, pool.GetRuningCoroutineCount());
    }

    [Fact]
    public void ImmediateStopCoroutine_removes_a_queued_routine_and_a_freed_slot_takes_the_next_queued_one()
    {
        var pool = CreatePool(1);
        var (running, dropped, waiting) = (new RoutineProbe(), new RoutineProbe(), new RoutineProbe());
        long runningID = pool.StartCoroutine(running.Run()).CoroutineID;
        long droppedID = pool.StartCoroutine(dropped.Run()).CoroutineID;
        pool.StartCoroutine(waiting.Run());
        _host.StepFrames(1);

        pool.ImmediateStopCoroutine(droppedID);
        Assert.Equal(1, pool.CoroutineWaitQueueCount);

        pool.ImmediateStopCoroutine(runningID);
        // The waiting routine moves into the freed slot within the call itself, before any frame
        // is stepped.
        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        Assert.True(pool.HasCoroutineRuning);
        _host.StepFrames(2);

        Assert.Equal(1, running.Steps);
        Assert.Equal(0, dropped.Steps);
        Assert.Equal(2, waiting.Steps);
    }

    [Fact]
    public void A_routine_that_stops_its_own_slot_at_once_leaves_the_queued_routine_it_freed_the_slot_for()
    {
        var pool = CreatePool(1);
        // Filled in after StartCoroutine returns. That is early enough because the body first runs
        // on a later frame.
        long ownID = 0;
        IEnumerator StopsItself()
        {
            yield return null;
            // Called from inside the slot's own runner: the slot is handed to the queued routine
            // while the old step is still unwinding, and that unwinding must not clear the new
            // occupant.
            pool.ImmediateStopCoroutine(ownID);
        }
        ownID = pool.StartCoroutine(StopsItself()).CoroutineID;
        var queued = new RoutineProbe();
        pool.StartCoroutine(queued.Run());

        _host.StepFrames(4);

        // Frame 1 reaches the yield, frame 2 performs the stop, and frames 3 and 4 give the queued
        // probe its two steps.
        Assert.Equal(2, queued.Steps);
        Assert.Equal(1, EngineRoutines);
    }

    [Fact]
    public void ImmediateStopAllCoroutines_empties_the_queue_and_leaves_every_slot_idle_on_a_fresh_runner()
    {
        var pool = CreatePool(2);
        var probes = new[] { new RoutineProbe(), new RoutineProbe(), new RoutineProbe(), new RoutineProbe() };
        foreach (var probe in probes)
            pool.StartCoroutine(probe.Run());
        _host.StepFrames(1);

        pool.ImmediateStopAllCoroutines();
        _host.StepFrames(3);

        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        Assert.Equal(2, pool.GetIdleCoroutineCount());
        Assert.Equal(2, EngineRoutines);
        // The first two probes had one step each in the slots; the other two were dropped from the
        // queue without running.
        Assert.Equal(new[] { 1, 1, 0, 0 }, Array.ConvertAll(probes, p => p.Steps));

        var after = new RoutineProbe();
        pool.StartCoroutine(after.Run());
        _host.StepFrames(2);
        Assert.Equal(2, after.Steps);
    }

    [Fact]
    public void TryStartCoroutineInPool_uses_an_idle_slot_and_otherwise_runs_outside_the_pool()
    {
        var pool = CreatePool(1);
        var (inPool, outside) = (new RoutineProbe(), new RoutineProbe());

        pool.TryStartCoroutineInPool(inPool.Run());
        Assert.Equal(1, pool.GetRuningCoroutineCount());
        Assert.Equal(1, EngineRoutines);
        Assert.Equal(0, inPool.Steps);

        pool.TryStartCoroutineInPool(outside.Run());
        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        Assert.Equal(2, EngineRoutines);
        // With the slot taken, the routine becomes an engine routine of its own and takes its
        // first step inside the call, while the one in the pool still waits for a frame.
        Assert.Equal(1, outside.Steps);
    }

    [Fact]
    public void A_routine_in_a_slot_resumes_only_when_what_it_waits_on_is_over()
    {
        var pool = CreatePool(1);
        int steps = 0;
        IEnumerator WaitsHalfASecond()
        {
            steps++;
            yield return new WaitGameSeconds(0.5f);
            steps++;
        }

        pool.StartCoroutine(WaitsHalfASecond());
        // The first frame starts the wait. The check relies on twenty default frames staying short
        // of the half second; resuming on every frame would already give 2.
        _host.StepFrames(20);
        Assert.Equal(1, steps);
        _host.StepSeconds(0.5f);

        Assert.Equal(2, steps);
    }

    [Fact]
    public void Custom_creator_and_terminator_run_the_slots_instead_of_the_helper()
    {
        var owner = _host.Engine.Objects.Create("owner").Add<Owner>();
        var started = new List<RoutineHandle>();
        var stopped = new List<RoutineHandle>();
        var pool = CoroutineHelper.Factory.CreateCoroutinePool(2, 0);

        pool.Initialization(
            routine =>
            {
                var handle = owner.StartRoutine(routine);
                started.Add(handle);
                return handle;
            },
            handle =>
            {
                stopped.Add(handle);
                owner.StopRoutine(handle);
            });
        // Initialization calls the creator once per slot, before any routine is given to the pool.
        Assert.Equal(2, started.Count);
        Assert.Null(_host.Engine.Find.ObjectNamed(CoroutineRunner.OBJECT_NAME));

        long id = pool.StartCoroutine(new RoutineProbe().Run()).CoroutineID;
        pool.ImmediateStopCoroutine(id);

        // The first routine went into the first slot, so the terminator receives that slot's
        // handle. The creator is then called a third time to replace the runner.
        Assert.Equal(new[] { started[0] }, stopped);
        Assert.Equal(3, started.Count);
        Assert.Equal(2, EngineRoutines);
    }

    [Fact]
    public void A_pool_must_be_initialised_once_before_it_runs_anything()
    {
        var pool = CoroutineHelper.Factory.CreateCoroutinePool(2, 0);

        Assert.False(pool.IsInitialized);
        // Starting before initialisation throws, whereas stopping just reports false because no
        // identifier can match.
        Assert.Throws<InvalidOperationException>(() => pool.StartCoroutine(new RoutineProbe().Run()));
        Assert.False(pool.StopCoroutine(long.MinValue));

        pool.Initialization(null, null);
        Assert.True(pool.IsInitialized);
        Assert.Throws<InvalidOperationException>(() => pool.Initialization(null, null));
    }

    /// <summary>
    /// Passing null for both delegates makes the slots run through CoroutineHelper, which is why
    /// its count includes them.
    /// </summary>
    private static CoroutinePool CreatePool(int size)
    {
        var pool = CoroutineHelper.Factory.CreateCoroutinePool(size, 4);
        pool.Initialization(null, null);
        return pool;
    }

    /// <summary>
    /// Needed just as a component that can start and stop engine routines itself.
    /// </summary>
    private sealed class Owner : Component
    {
    }
}
