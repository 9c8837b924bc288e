using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Tests.ScriptedPlayer;

/// <summary>When the scripted player counts itself stuck: on the way, and in the level as a whole.</summary>
public sealed class ProgressWatchTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_walk_that_comes_no_nearer_is_planned_again_then_given_up_while_one_that_gains_never_is()
    {
        var watch = new ProgressWatch();
        watch.ForgetLevel(0f);
        var verdicts = new List<ProgressWatch.Verdict>();
        float now = 0f;
        // Pushed against an edge: the way left stays at 10 for half a minute.
        for (; now < 30f; now += Frame)
        {
            var verdict = watch.CheckWalk(now, walking: true, remaining: 10f);
            if (verdict != ProgressWatch.Verdict.Fine)
                verdicts.Add(verdict);
        }

        Assert.Equal(
            [ProgressWatch.Verdict.PlanAgain, ProgressWatch.Verdict.PlanAgain, ProgressWatch.Verdict.PlanAgain, ProgressWatch.Verdict.GiveUp],
            verdicts.Take(ProgressWatch.ReplansPerErrand + 1));

        // A slow walk that keeps gaining, and a captain standing at its target, are fine for ever.
        watch.StartErrand(now);
        float remaining = 50f;
        for (float end = now + 60f; now < end; now += Frame)
        {
            remaining -= 0.5f * Frame;
            Assert.Equal(ProgressWatch.Verdict.Fine, watch.CheckWalk(now, walking: true, remaining));
            Assert.Equal(ProgressWatch.Verdict.Fine, watch.CheckWalk(now, walking: false, remaining: 0f));
        }
    }

    [Fact]
    public void A_level_counts_as_standing_still_once_per_patience_while_nothing_changes()
    {
        var watch = new ProgressWatch();
        watch.ForgetLevel(0f);
        int standstills = 0;
        long state = 1;
        for (float now = 0f; now < 200f; now += Frame)
        {
            // Something changes every few seconds for the first 100 s, then nothing does.
            if (now < 100f && (int)(now / 4f) != (int)((now - Frame) / 4f))
                state++;
            if (watch.CheckLevel(now, state))
                standstills++;
        }

        Assert.Equal(1, standstills);
        Assert.Equal(1, watch.Standstills);
    }
}
