/*
 * Covers two rules of the game manager: when gold changes are announced, and how an instance that
 * outlived its level compares with null.
 */
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Core;

public sealed class GameManagerGoldTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Gold_observers_hear_new_then_old_in_subscription_order_before_the_value_is_stored()
    {
        var manager = _host.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        Assert.Same(manager, GameManager.Instance);
        var heard = new List<string>();
        manager.GoldChanged += (newGold, oldGold) => heard.Add($"first {newGold} {oldGold} stored {manager.Gold}");
        manager.GoldChanged += (newGold, oldGold) => heard.Add($"second {newGold} {oldGold} stored {manager.Gold}");

        manager.Gold = 30;
        // Observers run before the store, so during this change they still read 30. The negative
        // amount is kept as given, not clamped to zero.
        manager.Gold = -5;

        Assert.Equal(new[] { "first 30 0 stored 0", "second 30 0 stored 0", "first -5 30 stored 30", "second -5 30 stored 30" }, heard);
        Assert.Equal(-5, manager.Gold);
    }

    [Fact]
    public void The_manager_of_a_level_that_is_gone_counts_as_none()
    {
        _host.StartGame();
        _host.StepFrames(1);
        var manager = GameManager.Instance;
        Assert.True(manager != null);

        _host.Engine.Scenes.LoadScene(0);
        _host.StepFrames(1);

        // Assert.Same compares references and finds the old object still held, while the == below
        // treats a destroyed component as null. Callers must therefore test the instance with ==.
        Assert.Same(manager, GameManager.Instance);
        Assert.True(GameManager.Instance == null);
    }
}
