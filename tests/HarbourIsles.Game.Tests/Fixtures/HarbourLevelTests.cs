/*
 * Checks that the small harbour level comes up correctly through the shell, once with no progress
 * written and once with saved progress. Each test builds its own level; the properties for its
 * scene objects are filled only while Start runs, when the shell opens the level.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

public sealed class HarbourLevelTests
{
    [Fact]
    public void The_shell_opens_the_level_which_runs_once_started()
    {
        using var level = new HarbourLevel();
        level.Start();

        var engine = level.Engine;
        Assert.Equal("Level1", engine.Scenes.ActiveSceneName);
        Assert.Same(engine.Scenes.KeptScene, App.Instance!.SceneObject.Scene);
        Assert.Same(level.Manager, GameManager.Instance);
        Assert.True(level.Manager.Running);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Same(level.Player, PlayerStack.player);
        Assert.Equal(HarbourLevel.FieldName, level.Field.Id);
        Assert.Equal(0, App.Instance.upgradeLevels[HarbourLevel.FieldName]);
        Assert.True(level.Host.Log.Contains("not found"));

        // Time runs: the spawner fills its stack at its rate, and nothing else moves goods.
        Assert.True(level.Host.StepUntil(() => level.SpawnerStack.IsFull, maxFrames: 150));
        // The captain stays at the origin, 8 units from a spawner of radius 1.5, so no crate
        // reaches it.
        Assert.Equal(0, level.PlayerCargo.CurrentCapacity);
        Assert.Equal(HarbourLevel.PlayerCapacity, level.PlayerCargo.TotalCapacity);
        Assert.DoesNotContain(level.Host.Log.Lines, static line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void Saved_payments_bring_the_field_and_the_larger_hold_back_when_the_level_opens()
    {
        using var level = new HarbourLevel();
        var saved = level.Host.Preferences;
        // Written before Start, because the level reads saved values as it opens.
        saved.SetInt(App.PREFS_SCENE_KEY, 1);
        saved.SetInt(GameManager.PREFS_GOLD_KEY, 15);
        saved.SetString(App.PREFS_UPGRADES_KEY, "{\"" + HarbourLevel.FieldName + "\":25}");

        level.Start();
        level.Host.StepFrames(1);

        Assert.True(level.Host.Log.Contains("found"));
        Assert.Equal(1, level.Field.Level);
        // The saved 25 covers the first cost of 20 and leaves 5 towards the second: 40 - 5 = 35.
        Assert.Equal(35, level.Field.RemainingCost);
        Assert.Equal(HarbourLevel.PlayerCapacity + 5, level.PlayerCargo.TotalCapacity);
        // Restored payments are not charged to the gold again.
        Assert.Equal(15, level.Manager.Gold);
    }
}
