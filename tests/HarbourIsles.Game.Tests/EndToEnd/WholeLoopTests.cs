using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.EndToEnd;

public sealed class WholeLoopTests
{
    [Fact]
    public void The_captain_loads_delivers_earns_gold_and_pays_it_into_a_larger_hold()
    {
        using var level = new HarbourLevel();
        level.Start();
        var host = level.Host;
        var cargo = level.PlayerCargo;

        // Load at the spawner until the hold is full.
        Assert.True(level.WalkTo(HarbourLevel.SpawnerPosition));
        Assert.True(host.StepUntil(() => cargo.IsFull, maxFrames: 200));
        Assert.Equal(HarbourLevel.PlayerCapacity, cargo.CurrentCapacity);

        // Walk off to the market, which takes everything and pays for every third crate.
        Assert.True(level.WalkTo(HarbourLevel.ReceiverPosition));
        Assert.True(host.StepUntil(() => cargo.CurrentCapacity == 0, maxFrames: 200));
        Assert.Equal(HarbourLevel.PlayerCapacity, level.Receiver.Received);
        Assert.True(host.StepUntil(() => level.CoinsAtPlayer > 0, maxFrames: 50));
        // Two payments of 10, each with two landing coins of 5.
        Assert.True(host.StepUntil(() => level.Manager.Gold == 40 && level.CoinsAtPlayer == 0, maxFrames: 100));
        Assert.Contains(GameManager.COIN_GAIN_SOUND, level.Engine.PlayedSounds());

        // Onto the upgrade field: payment starts 0.4 s after the captain steps on, one unit a frame.
        var fieldVolume = level.Field.SceneObject.Get<BoxVolume>()!;
        float enteredAt = -1f, firstPaymentAt = -1f;
        level.Engine.PhysicsStepped += () =>
        {
            if (enteredAt < 0f && fieldVolume.Contacts.Count > 0)
                enteredAt = level.Engine.Time.Time;
        };
        level.Manager.GoldChanged += (gold, previous) =>
        {
            if (firstPaymentAt < 0f && gold < previous)
                firstPaymentAt = level.Engine.Time.Time;
        };
        Assert.True(level.WalkTo(HarbourLevel.FieldPosition));
        Assert.True(host.StepUntil(() => level.Field.Level == 1, maxFrames: 100));
        Assert.InRange(firstPaymentAt - enteredAt, 0.39f, 0.45f);

        Assert.Equal(HarbourLevel.PlayerCapacity + 5, cargo.TotalCapacity);
        Assert.Equal(20, level.Manager.Gold);
        Assert.Equal(40, level.Field.RemainingCost);
        Assert.Equal(20, App.Instance!.upgradeLevels[level.Field.Id!]);

        // The larger hold is real: back at the spawner it takes eleven crates.
        Assert.True(level.WalkTo(HarbourLevel.SpawnerPosition));
        Assert.True(host.StepUntil(() => cargo.IsFull, maxFrames: 300));
        Assert.Equal(HarbourLevel.PlayerCapacity + 5, cargo.CurrentCapacity);

        level.Engine.Suspend();

        var saved = level.Host.Preferences;
        Assert.Equal(20, saved.GetInt(GameManager.PREFS_GOLD_KEY));
        Assert.Equal("{\"" + HarbourLevel.FieldName + "\":20}", saved.GetString(App.PREFS_UPGRADES_KEY));
        Assert.Equal(1, saved.GetInt(App.PREFS_SCENE_KEY));
        Assert.DoesNotContain(host.Log.Lines, static line => line.Level == LogLevel.Error);
    }
}
