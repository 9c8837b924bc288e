/*
 * Checks how a level ends and what the next one starts with: the scene that follows, what is
 * written to the preferences store, which chests come back, and the parts that show the exit or
 * hand out upgrades. Tests that change scenes run a LevelChain or FlowScene, while the others
 * build a few objects in a bare GameTestHost. Events go through the global EventManager. NextLevel
 * writes its preferences at once but the new scene opens in a later frame, so the tests check the
 * store before stepping and the scene after.
 */
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Sdk;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class LevelFlowTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    public void The_next_level_follows_in_the_build_and_the_last_level_starts_itself_again(int level, int next)
    {
        // The chain has eleven scenes with the shell at index 0, so the levels are 1 to 10. Level
        // 10 has no successor and must load itself again, which is why its row expects 10.
        using var chain = new LevelChain(firstLevel: level).Start();
        Assert.Equal(level, chain.Engine.Scenes.ActiveSceneIndex);
        var before = chain.Manager;

        before.NextLevel();
        chain.Host.StepFrames(1);

        Assert.Equal(next, chain.Engine.Scenes.ActiveSceneIndex);
        // The index alone cannot show a restart of level 10, because it stays 10. A different
        // manager object proves that the scene was built anew.
        Assert.NotSame(before, chain.Manager);
    }

    [Fact]
    public void Leaving_a_level_deletes_the_chest_writes_a_seed_from_the_game_time_and_starts_the_next_one_with_nothing()
    {
        using var chain = new LevelChain().Start();
        var manager = chain.Manager;
        // The frame that opened the level ran at time scale 1 too; play on to 12.34 s of game time.
        chain.Host.StepFrames((int)MathF.Round((12.34f - chain.Engine.Time.Time) / 0.02f));
        // The frame count above is rounded, not cut, because a float quotient just below a whole
        // number would stop one frame short. This check guards the seed expected below, which
        // depends on the clock.
        Assert.Equal(12.34f, chain.Engine.Time.Time, 3);
        chain.Store.SetInt(ChestGold.PREFS_KEY, 0);
        manager.Gold = 250;
        App.Instance!.upgradeLevels["ShipYard"] = 12;
        var heard = new List<string>();
        manager.GoldChanged += (newGold, oldGold) => heard.Add($"{newGold} {oldGold}");
        // Drops what the setup recorded, so the list compared below holds just what NextLevel
        // writes, in order.
        chain.Store.Writes.Clear();

        manager.NextLevel();

        // The seed is ten times the game time without its fraction: 12.34 s gives 123.4 and so
        // 123.
        Assert.Equal(new[] { "delete chest", "seed=123", "gold=0" }, chain.Store.Writes);
        Assert.Equal(new[] { "0 250" }, heard);
        Assert.Empty(App.Instance.upgradeLevels);
        // The level is saved by the shell when the game is suspended, not here.
        Assert.False(chain.Store.HasKey(App.PREFS_SCENE_KEY));
        // The next level opens during this frame. Manager is read again afterwards because it
        // returns the current instance, not the one that was left.
        chain.Host.StepFrames(1);
        Assert.Equal(0, chain.Manager.Gold);
    }

    [Fact]
    public void An_opened_chest_stays_gone_across_restarts_of_its_level_for_all_its_chests_and_the_next_level_has_its_chest_back()
    {
        using var chain = new LevelChain(chestsPerLevel: 2).Start();
        // Gives the chests their first frame in the open level before the reward event is sent to
        // one of them.
        chain.Host.StepFrames(1);
        var first = chain.Chests[0];
        // The event names the first chest alone, but the stored key is shared. That is why both
        // chests must be gone after the restart.
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.GiveOutReward, ClientEventArgs.Of(first.SceneObject));
        Assert.True(chain.Store.HasKey(ChestGold.PREFS_KEY));

        // The game started again in the same level.
        chain.Engine.LoadSceneNow(1);
        // The load ran BuildLevel again, which cleared and refilled Chests, so these are the new
        // chests and not the one opened above.
        var restarted = chain.Chests.ToArray();
        chain.Host.StepFrames(1);
        Assert.All(restarted, chest => Assert.True(chest.SceneObject.IsDestroyed));

        chain.Manager.NextLevel();
        // The first frame opens level 2 at its end. The second is the first one its chests live
        // through, in which they would vanish if the key were still stored.
        chain.Host.StepFrames(2);
        Assert.Equal(2, chain.Engine.Scenes.ActiveSceneIndex);
        Assert.All(chain.Chests, chest => Assert.False(chest.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_debug_chest_stays_in_a_level_whose_chest_was_opened()
    {
        using var scene = new FlowScene();
        // The key being present is what counts: its value is 0 here and the plain chest still
        // goes.
        scene.Store.SetInt(ChestGold.PREFS_KEY, 0);
        var plain = scene.Chest(Vector3.Zero);
        var debug = scene.Chest(new Vector3(20f, 0f, 0f), debug: true);

        scene.Step(1);

        Assert.True(plain.SceneObject.IsDestroyed);
        Assert.False(debug.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_level_end_shows_its_way_out_only_when_its_own_building_is_announced()
    {
        using var host = new GameTestHost();
        var exit = host.Engine.Objects.Create("HarbourExit");
        var gate = host.Engine.Objects.CreateChild(exit, "Gate");
        exit.AddConfigured<LevelEnd>(end =>
        {
            end.BuildingId = 3;
            end.ObjTarget = gate;
        });
        host.StepFrames(1);
        var bus = GlobalObject<EventManager>.Instance;
        // Nothing in the test hides the gate, so the LevelEnd must have done it by the end of its
        // first frame.
        Assert.False(gate.IsActivated);

        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(2));
        Assert.False(gate.IsActivated);
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(3));
        Assert.True(gate.IsActivated);
        // A later announcement of another building must not hide the way out again.
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(2));
        Assert.True(gate.IsActivated);

        host.Engine.Objects.Destroy(exit);
        host.StepFrames(1);
        // No assertion follows: the test passes if the dispatch does not throw now that the
        // LevelEnd is destroyed.
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(3));
    }

    [Fact]
    public void Each_boat_reward_completes_the_listed_fields_again_and_a_missing_entry_is_skipped_with_an_error_line()
    {
        using var host = new GameTestHost();
        using var banner = new EventRecorder(ClientEventType.OpenBanner);
        var fields = new UpgradeField[2];
        var heard = new List<string>();
        for (int i = 0; i < fields.Length; i++)
        {
            string name = "Field" + i;
            fields[i] = host.Engine.Objects.Create(name).AddConfigured<UpgradeField>(static field => field._levels = [30, 60]);
            fields[i].LevelIncreased += level => heard.Add($"{name} {level}");
        }
        host.Engine.Objects.Create("Level").AddConfigured<MyLevel>(level =>
        {
            level.UpGradeList.Add(fields[0]);
            // The empty entry sits between two real ones, so the test also shows that the loop
            // goes on after it.
            level.UpGradeList.Add(null!);
            level.UpGradeList.Add(fields[1]);
        });
        host.StepFrames(1);
        Assert.Single(banner.Heard);
        var bus = GlobalObject<EventManager>.Instance;

        bus.DispatchClientEvent(ClientEventType.MaxUpgrade);
        bus.DispatchClientEvent(ClientEventType.MaxUpgrade);

        // The second reward reports level 1 for both fields again, although they were completed by
        // the first, and the level does not climb further.
        Assert.Equal(new[] { "Field0 1", "Field1 1", "Field0 1", "Field1 1" }, heard);
        Assert.All(fields, field => Assert.Equal(1, field.Level));
        Assert.All(fields, field => Assert.False(field.Enabled));
        // One error line for the empty entry per reward, and two rewards were sent.
        Assert.Equal(2, host.Log.Lines.Count(line => line.Level == LogLevel.Error && line.Text.Contains("MyLevel", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_captain_stepping_on_and_off_the_exit_within_one_frame_ends_the_level_once()
    {
        // One frame of 0.1 s runs five physics steps, each of which moves the captain on or off the exit.
        using var scene = new FlowScene(frameDelta: 0.1f);
        var exit = scene.Engine.Objects.Create("Trigger");
        exit.AddConfigured<LevelExitTrigger>(_ => exit.Add<BoxVolume>().Size = new Vector3(2f, 2f, 2f));
        var shuttle = scene.Player.SceneObject.Add<Shuttle>();
        shuttle.Stops = [Vector3.Zero, FlowScene.FarAway];
        scene.Store.Writes.Clear();

        scene.Step(1);

        // The five steps go on, off, on, off, on, which makes three entries to the exit.
        Assert.Equal(3, shuttle.StepsOnFirstStop);
        // Leaving a level deletes the chest key once, so the number of these writes is the number
        // of times the level ended.
        Assert.Equal(1, scene.Store.Writes.Count(write => write == "delete chest"));
        Assert.Equal(1, scene.Engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>Moves its object to the next of its stops every physics step, from the first on.</summary>
    private sealed class Shuttle : Component, IPhysicsStep
    {
        /// <summary>
        /// Index of the stop for the coming step. It wraps at the length of Stops, which must hold
        /// at least one stop before the first physics step, or the lookup throws.
        /// </summary>
        private int _next;

        public Vector3[] Stops { get; set; } = [];

        public int StepsOnFirstStop { get; private set; }

        public void OnPhysicsStep()
        {
            if (_next == 0)
                StepsOnFirstStop++;
            Transform.Position = Stops[_next];
            _next = (_next + 1) % Stops.Length;
        }
    }
}
