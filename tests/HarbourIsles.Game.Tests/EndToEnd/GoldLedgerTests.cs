/*
 * Runs a harbour with one booked grant of 12, makes a single move chosen by RogueMove, then steps
 * on and checks whether GoldLedger wrote down a fault. The None case is the control: the same run
 * must leave the ledger empty.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.EndToEnd;

/// <summary>The books must notice gold that moves outside the game's flows, or the conservation test proves nothing.</summary>
public sealed class GoldLedgerTests
{
    public enum RogueMove
    {
        None,
        GoldWrittenDirectly,
        PaymentNobodyBooked,
        CoinPooledWithoutPaying,
        UnitRecordedWithoutTaking,
    }

    [Theory]
    [InlineData(RogueMove.None, false)]
    [InlineData(RogueMove.GoldWrittenDirectly, true)]
    [InlineData(RogueMove.PaymentNobodyBooked, true)]
    [InlineData(RogueMove.CoinPooledWithoutPaying, true)]
    [InlineData(RogueMove.UnitRecordedWithoutTaking, true)]
    public void The_books_fault_every_move_of_gold_they_cannot_explain(RogueMove move, bool faulted)
    {
        using var harbour = new HarbourWithShips();
        harbour.Start();
        var ledger = new GoldLedger(harbour);
        ledger.Grant(harbour.Home.Transform, 12);
        // Long enough for the 12 to be credited, yet short enough that its coins are still flying;
        // the pooled coin case takes coins[0] and needs one in the air.
        harbour.Host.StepFrames(10);

        switch (move)
        {
            case RogueMove.GoldWrittenDirectly:
                harbour.Manager.Gold += 1;
                break;
            case RogueMove.PaymentNobodyBooked:
                harbour.Manager.AddGold(harbour.Home.Transform, 7);
                break;
            case RogueMove.CoinPooledWithoutPaying:
                var coins = new List<SceneObject>();
                harbour.CoinsUnder(harbour.Player.Transform, coins);
                harbour.Coin.Return(coins[0]);
                break;
            case RogueMove.UnitRecordedWithoutTaking:
                // Raises the paid total by one while gold stays put, which the ledger's check at
                // the end of the frame reports.
                App.Instance!.upgradeLevels[HarbourWithShips.ShipyardName]++;
                break;
        }
        // Gives remaining coins time to land, so the ledger settles in the faulted cases too.
        harbour.Host.StepFrames(60);

        Assert.Equal(faulted, ledger.Faults.Count > 0);
        Assert.True(ledger.Settled);
    }
}
