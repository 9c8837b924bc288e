/*
 * Tests the button that opens the coin reward panel, and the CoinParent that puts a coin and a
 * ship under two of its anchors. The placement depends on a random draw, so SeedNextDraw first
 * looks for a seed that gives the wanted anchor and reseeds the engine with it. The frame stepped
 * next makes the draw, and the copies are then looked up by name under their anchors.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Core;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class RewardPlacementTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_add_coins_button_opens_the_coin_reward_panel_with_no_arguments()
    {
        var journal = new List<string>();
        var panel = new RecordingListener("panel", journal);
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.OpenRewardCoinPanel, panel);
        var buttonObject = _host.Engine.Objects.Create("BtnAddCoins");
        var button = buttonObject.Add<Button>();
        var coinAdd = buttonObject.Add<CoinAdd>();
        _host.StepFrames(1);

        Assert.Same(button, coinAdd.Btn);
        button.Click();

        Assert.Equal(new[] { "panel:OpenRewardCoinPanel" }, journal);
        // One dispatch was received, and its argument list is empty.
        Assert.Empty(Assert.Single(panel.Received));
    }

    [Theory]
    [InlineData(3, 0, "A", "B")]
    [InlineData(3, 1, "B", "C")]
    [InlineData(3, 2, "C", "A")]
    [InlineData(1, 0, "A", "A")]
    public void The_coin_goes_under_the_drawn_anchor_and_the_ship_under_the_next_one(int anchorCount, int drawn, string coinAnchor, string shipAnchor)
    {
        var engine = _host.Engine;
        var coinTemplate = engine.Objects.CreateTemplate("RewardCoin");
        var shipTemplate = engine.Objects.CreateTemplate("RewardShip");
        // An offset on the template shows that the copy's local position is reset; with a template
        // at zero the check in AssertPlacedUnder would prove nothing for the ship.
        shipTemplate.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        engine.Objects.Create("CoinParent").AddConfigured<CoinParent>(coinParent =>
        {
            for (int i = 0; i < anchorCount; i++)
            {
                var anchor = engine.Objects.Create(((char)('A' + i)).ToString());
                anchor.Transform.Position = new Vector3(10f * i, 1f, -2f * i);
                anchor.Transform.LocalAngles = new Vector3(0f, 30f * i, 0f);
                coinParent.parents.Add(anchor.Transform);
            }
            coinParent.template_Coin = coinTemplate;
            coinParent.template_Boat = shipTemplate;
        });
        // Must come right before the frame, since any other draw in between would use up the
        // prepared number. The ship's anchor is the drawn index plus one, wrapped: with 3 anchors,
        // draw 2 gives C and then A, and a single anchor gets both.
        SeedNextDraw(anchorCount, drawn);

        _host.StepFrames(1);

        AssertPlacedUnder(coinAnchor, "RewardCoin");
        AssertPlacedUnder(shipAnchor, "RewardShip");
    }

    private void AssertPlacedUnder(string anchorName, string copyName)
    {
        var anchor = _host.Engine.Find.ObjectNamed(anchorName)!.Transform;
        var copy = anchor.Find(copyName);
        Assert.NotNull(copy);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
    }

    private void SeedNextDraw(int max, int wanted)
    {
        // Tries each seed on a fresh generator and looks at its first draw. This works as long as
        // the tested code makes the same Between(0, max) call as its first draw after the reseed.
        for (int seed = 1; seed < 10_000; seed++)
        {
            if (new RandomGenerator(seed).Between(0, max) == wanted)
            {
                _host.Engine.Random.Reseed(seed);
                return;
            }
        }
        throw new InvalidOperationException("No seed gives the wanted draw.");
    }
}
