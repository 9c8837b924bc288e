/*
 * Exercises a demand point's whole cycle: making a random demand, counting deliveries down,
 * paying, levelling up and announcing the next island. All tests but the last configure a
 * DemandScene and call Open, whose first frame makes the first demand. They then bring items into
 * the point's stack, directly or from a docked giver, and read the effects from the point, Demands
 * and the bus Journal. Settings such as MaxAmounts must be in place before Open, which builds the
 * scene from them. Where the split matters, SeedGiving finds a seed, and its arguments must match
 * the scene's bound and number of potential items.
 */
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Logistics.Demand;

public sealed class ItemDemandComponentTests
{
    /// <summary>
    /// The total comes from [max / 2, max), so bounds 0 and 1 give 0 and bound 10 gives 5 to 9.
    /// Each kind but the last draws from [0, rest), which leaves at least one for the last: of a
    /// total of 5, A can take 4 at most.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    public void Demands_total_within_the_level_bound_and_the_last_item_always_gets_one(int maxAmount)
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            using var scene = new DemandScene { MaxAmounts = [maxAmount] };
            // The kinds belong to the scene, so the third one can be added only after
            // construction, and it must be there before Open.
            scene.PotentialItems = [scene.A, scene.B, scene.C];
            scene.Open(seed: seed);
            var point = scene.Point;

            Assert.Equal(new[] { scene.A, scene.B, scene.C }, point.demand.Keys);
            int total = scene.Outstanding(point);
            int expectedReward = 0;
            foreach (var (kind, count) in point.demand)
            {
                Assert.True(count >= 0);
                // A kind with a share of zero stays a key of the demand, but the stack does not
                // look for it and the point does not demand it.
                Assert.Equal(count > 0, point.stack!.lookingFor.Contains(kind));
                Assert.Equal(count > 0, point.Demands(kind));
                expectedReward += count * kind.reward;
            }
            Assert.Equal(expectedReward, point.reward);
            Assert.Single(scene.Demands);
            if (maxAmount < 2)
            {
                Assert.Equal(0, total);
                Assert.False(point.HasDemand);
                // An empty demand never completes, whatever arrives.
                scene.Deliver(scene.A);
                Assert.Empty(scene.Journal);
                Assert.Equal(0, point.numTask);
            }
            else
            {
                // InRange includes both ends, while the draw excludes its upper bound, hence
                // maxAmount - 1.
                Assert.InRange(total, maxAmount / 2, maxAmount - 1);
                Assert.True(point.demand.GetAt(2).Value >= 1, $"seed {seed}: the last item got nothing");
            }
        }
    }

    [Fact]
    public void Deliveries_count_down_and_the_last_one_pays_and_levels_up_before_it_is_reported()
    {
        using var scene = new DemandScene { MaxAmounts = [6, 6] };
        // With bound 6 the total is 5 from [3, 6), A draws 3 from [0, 5) and B gets the remaining
        // 2.
        scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));
        var point = scene.Point;
        var stack = point.stack!;
        Assert.Equal(["A3 B2"], scene.Demands);
        var reports = new List<string>();
        // The text is built while the event is raised, so it freezes level, payment and event
        // count at that moment. Only the fifth report may show the completion's effects, which
        // proves that they come before the last item is reported.
        point.OnDemandSatisfied += kind => reports.Add($"{kind} level {point.Level} paid {scene.CoinsPlayed()} events {scene.Journal.Count}");

        scene.Deliver(scene.A);
        scene.Deliver(scene.A);
        scene.Deliver(scene.B);
        Assert.True(stack.CanTake(scene.A));
        scene.Deliver(scene.A);
        Assert.False(stack.CanTake(scene.A));
        Assert.False(point.Demands(scene.A));
        Assert.True(stack.CanTake(scene.B));
        scene.Deliver(scene.B);

        Assert.Equal(
            new[]
            {
                "A level 0 paid False events 0",
                "A level 0 paid False events 0",
                "B level 0 paid False events 0",
                "A level 0 paid False events 0",
                "B level 1 paid True events 1",
            },
            reports);
        Assert.Equal(["bus:ShowRewardInters"], scene.Journal);
        Assert.False(point.HasDemand);
        Assert.False(stack.CanTake(scene.B));

        // The next demand comes 5 s of game time after the completion.
        scene.Host.StepSeconds(4.9f);
        Assert.Single(scene.Demands);
        // The steps reach 4.9 s and then 5.1 s, one on each side of the delay.
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(2, scene.Demands.Count);
        Assert.True(point.HasDemand);
    }

    [Fact]
    public void A_real_giver_hands_over_exactly_the_demand()
    {
        using var scene = new DemandScene { MaxAmounts = [6] };
        scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));
        // Five of each kind make ten items against a demand of 3 and 2, so the five left over show
        // that the giver stops at the demand.
        var giver = scene.Giver(5, scene.A, scene.B);

        scene.Dock(giver, docked: true);
        scene.Host.StepSeconds(1.5f);

        Assert.Equal(5, scene.Point.stack!.CurrentCapacity);
        Assert.Equal(5, giver.CurrentCapacity);
        Assert.Equal(["bus:ShowRewardInters"], scene.Journal);
        Assert.Equal(1, scene.Point.numTask);
    }

    [Theory]
    [InlineData(1, 19)]
    [InlineData(2, 38)]
    public void The_payment_is_the_sum_of_amount_times_item_reward_times_the_reward_rate(int rate, int expectedGold)
    {
        using var scene = new DemandScene { MaxAmounts = [6] };
        scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));
        // The rate changes after the demand was made, and the point's reward must still read 19 at
        // either rate. The factor therefore applies at the payment: 19 * 2 = 38.
        StageTool.RewardRate = rate;
        var payments = new List<int>();
        scene.Manager.GoldChanged += (newGold, oldGold) => payments.Add(newGold - oldGold);

        Assert.Equal(3 * 3 + 2 * 5, scene.Point.reward);
        scene.DeliverWholeDemand();
        scene.Host.StepFrames(2);

        Assert.Equal(expectedGold, payments[0]);
    }

    [Fact]
    public void Kinds_that_are_not_outstanding_are_reported_but_neither_counted_nor_paid()
    {
        using var scene = new DemandScene { MaxAmounts = [6] };
        scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));
        var point = scene.Point;
        var reports = new List<string>();
        point.OnDemandSatisfied += kind => reports.Add(kind.Name);

        Assert.False(point.Demands(scene.C));
        scene.Deliver(scene.C);
        Assert.Equal("A3 B2", DemandScene.Describe(point));

        scene.DeliverWholeDemand();
        Assert.Equal(["bus:ShowRewardInters"], scene.Journal);

        // A surplus item after the completion must not complete the finished demand a second time.
        scene.Deliver(scene.A);
        scene.Host.StepFrames(3);
        Assert.Equal(["bus:ShowRewardInters"], scene.Journal);
        Assert.Equal(1, point.numTask);
        // The surplus A leaves the count at 0 instead of taking it to -1, yet it is still
        // reported, as the last entry of the reports shows.
        Assert.Equal(0, point.demand[scene.A]);
        Assert.False(point.stack!.CanTake(scene.A));
        Assert.Equal(["C", "A", "A", "A", "B", "B", "A"], reports);
    }

    /// <summary>
    /// Completions 1 to 4 update the label and write the log line. The fifth meets the quota, hides
    /// the task display and leaves the label at 4/5. Completions 5 and 6 each announce id 2, one
    /// above the point's own island id.
    /// </summary>
    [Fact]
    public void The_task_label_counts_up_to_the_quota_and_every_completion_from_then_on_announces_the_next_building()
    {
        using var scene = new DemandScene { MaxAmounts = [4] };
        scene.Open(buildIndex: 1);
        var point = scene.Point;
        Assert.Equal(5, point.MaxTask);
        Assert.Equal(1, point.BuildngId);
        var labels = new List<string> { scene.TaskLabel.Text };

        for (int completion = 1; completion <= 6; completion++)
        {
            scene.DeliverWholeDemand();
            labels.Add(scene.TaskLabel.Text);
            Assert.Equal(completion < 5, scene.TaskDisplay.IsActivated);
            // Until the next demand is made the counts are zero, and DeliverWholeDemand would
            // deliver nothing.
            scene.WaitForNextDemand();
        }

        Assert.Equal(["0/5", "1/5", "2/5", "3/5", "4/5", "4/5", "4/5"], labels);
        Assert.Equal(4, scene.Host.Log.Texts.Count(text => text == "需求升级"));
        var announcements = new List<int>();
        for (int i = 0; i < scene.Journal.Count; i++)
        {
            // Journal entries and received arguments run in step, so the same index finds the id
            // sent with an announcement.
            if (scene.Journal[i] == "bus:NextBuilding")
                announcements.Add(scene.Bus.Received[i][0].AsInt());
        }
        Assert.Equal([2, 2], announcements);
        Assert.Equal(6, point.numTask);
        // The announcement opened island 2, whose point has started meanwhile.
        Assert.True(scene.SecondIsland.IsUnlock);
        Assert.Equal([scene.Point, scene.SecondPoint], scene.Registry.demand);
    }

    /// <summary>
    /// Build index 0 has a quota of 0, so one completion is already enough. The reward event is
    /// sent before the announcement, which is why the id is read from the second received event.
    /// </summary>
    [Fact]
    public void A_level_scene_without_a_quota_shows_0_of_0_and_announces_at_the_first_completion()
    {
        using var scene = new DemandScene { MaxAmounts = [4] };
        scene.Open(buildIndex: 0);
        Assert.Equal("Start", scene.Engine.Scenes.ActiveSceneName);
        Assert.Equal("0/0", scene.TaskLabel.Text);

        scene.DeliverWholeDemand();

        Assert.Equal(["bus:ShowRewardInters", "bus:NextBuilding"], scene.Journal);
        Assert.Equal(2, scene.Bus.Received[1][0].AsInt());
        Assert.False(scene.TaskDisplay.IsActivated);
        Assert.Equal("0/0", scene.TaskLabel.Text);
        Assert.DoesNotContain("需求升级", scene.Host.Log.Texts);
    }

    /// <summary>
    /// The current level picks the bound: 2 gives exactly 1 item, 4 gives 2 or 3, and 6 gives 3 to
    /// 5, so the ranges hold without a seed. Reaching a level shows the object at its index and
    /// keeps the earlier ones; index 0 is built hidden and stays so.
    /// </summary>
    [Fact]
    public void Each_level_adds_its_scenery_and_bounds_the_next_demand_and_the_last_level_holds()
    {
        using var scene = new DemandScene { MaxAmounts = [2, 4, 6] };
        scene.Open();
        var point = scene.Point;
        var visuals = scene.LevelVisuals;
        Assert.Equal(1, scene.Outstanding(point));

        scene.DeliverWholeDemand();
        Assert.Equal(1, point.Level);
        Assert.Equal([false, true, false], visuals.Select(v => v.IsActivated));
        scene.WaitForNextDemand();
        Assert.InRange(scene.Outstanding(point), 2, 3);

        scene.DeliverWholeDemand();
        Assert.Equal(2, point.Level);
        Assert.Equal([false, true, true], visuals.Select(v => v.IsActivated));
        scene.WaitForNextDemand();
        Assert.InRange(scene.Outstanding(point), 3, 5);

        // Past the last level the point keeps it and shows nothing more.
        visuals[2].Deactivate();
        // The last object was hidden by hand, so a completion that showed it again would be
        // noticed.
        scene.DeliverWholeDemand();
        Assert.Equal(2, point.Level);
        Assert.False(visuals[2].IsActivated);
        scene.WaitForNextDemand();
        Assert.InRange(scene.Outstanding(point), 3, 5);

        point.Level = 0;
        Assert.Equal(0, point.Level);
        // A level below zero is refused: the value stays 0 and the log names the refused level.
        point.Level = -1;
        Assert.Equal(0, point.Level);
        Assert.Contains(scene.Host.Log.Texts, text => text.Contains("level -1 does not exist"));
    }

    [Fact]
    public void A_point_without_a_registry_island_or_levels_still_starts_and_says_what_is_missing()
    {
        using var host = new GameTestHost();
        // The registry of an earlier test's scene must not catch this point.
        AIManager.ForgetInstance();
        var engine = host.Engine;
        var point = engine.Objects.Create("Lonely").Add<ItemDemandComponent>();

        host.StepFrames(1);

        Assert.False(point.HasDemand);
        // With no island to take an id from, the id is 0.
        Assert.Equal(0, point.BuildngId);
        string[] expected = ["has no stack", "has no levels", "no AIManager", "lies on no NeedyIsLand"];
        foreach (var fragment in expected)
            Assert.Contains(host.Log.Texts, text => text.Contains(fragment));
    }
}
