using HarbourIsles.Game.Economy;
using HarbourIsles.Ledger;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>The ledger's accounts on their own; the campaign test books a whole campaign through it.</summary>
public sealed class GoldLedgerTests
{
    [Fact]
    public void A_level_balances_when_every_change_has_a_source_and_the_purse_adds_up()
    {
        var level = new LevelAccount("Level3", startingGold: 40);
        level.Book(GoldSource.Delivery, 100, 140);
        level.Book(GoldSource.CoinLanding, 10, 150);
        level.Book(GoldSource.FieldPayment, -1, 149);
        level.Book(GoldSource.LevelEnd, -149, 0);
        // After its end, the next level's gold is not this level's.
        level.Book(GoldSource.Delivery, 7, 7);

        Assert.True(level.IsBalanced);
        Assert.Equal(110, level.Earned);
        Assert.Equal(1, level.Spent);
        Assert.Equal(149, level.FinalGold);
        Assert.Contains("Level3: started with 40; earned 110 (deliveries 100, coin landings 10,", level.Describe());
        Assert.EndsWith("spent 1 in upgrade fields; ended at 149; balanced.", level.Describe());
    }

    [Fact]
    public void A_change_without_a_source_or_a_purse_that_does_not_add_up_fails_the_level()
    {
        var unbooked = new LevelAccount("Level1", 0);
        unbooked.Book(GoldSource.Unbooked, 5, 5);
        Assert.False(unbooked.IsBalanced);
        Assert.Contains("1 changes without a source (5)", unbooked.Describe());

        // The purse read at the end holds more than the books explain: gold came in past the books.
        var missing = new LevelAccount("Level2", 0);
        missing.Book(GoldSource.Delivery, 50, 50);
        missing.Read(80);
        Assert.False(missing.IsBalanced);
        Assert.EndsWith("NOT balanced.", missing.Describe());
    }
}
