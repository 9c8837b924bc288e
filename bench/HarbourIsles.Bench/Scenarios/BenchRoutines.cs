using System.Collections;
using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Bench.Scenarios;

/// <summary>The routine bodies the routine cases run: each step counts itself and yields one fixed value.</summary>
public static class BenchRoutines
{
    /// <summary>Far longer than any run, so a waiting routine never wakes while it is measured.</summary>
    public const float EndlessWaitSeconds = 1e9f;

    /// <summary>Counts its first step, then waits on the shared wait object for ever.</summary>
    public static IEnumerator WaitEndlessly(StepCounter counter, WaitGameSeconds wait)
    {
        while (true)
        {
            counter.Steps++;
            yield return wait;
        }
    }

    /// <summary>Takes one step, counted, every frame.</summary>
    public static IEnumerator StepEveryFrame(StepCounter counter)
    {
        while (true)
        {
            counter.Steps++;
            yield return null;
        }
    }
}
