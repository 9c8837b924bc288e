/*
 * Checks the pop-ups that show gold arriving, from the manager's payment down to the text on each
 * pooled copy. Most tests call Open first, which starts the level and adds the pool and the
 * component that turns payments into pop-ups; they then pay through the manager, or show a pop-up
 * directly, and step frames. Every payment here also sends two coins worth 5 each, which land
 * later and raise the amount shown, so the expected texts change with time. Pool size matters,
 * because a full pool takes back its oldest pop-up.
 */
using System.Numerics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Economy;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Feedback;

/// <summary>The small economy level, running, with a pool of pop-ups and the payout pop-ups beside its managers.</summary>
public sealed class PayoutPopupTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly EconomyLevel _level;
    /// <summary>
    /// Stays null until Open has run, so a test must call Open before it touches the pool.
    /// </summary>
    private FloatingTextPool _pool = null!;

    public PayoutPopupTests()
    {
        _level = new EconomyLevel(_host);
    }

    public void Dispose() => _host.Dispose();

    private GameManager Manager => _level.Manager;

    private void Open(int poolSize = 6)
    {
        _level.Start();
        Manager.Running = true;
        var feedback = _host.Engine.Objects.Create("Feedback");
        _pool = feedback.AddPool(poolSize);
        // The pop-ups are handed the pool while being configured, before they are created, so they
        // have it from their first frame.
        feedback.AddConfigured<PayoutPopups>(popups => popups._pool = _pool);
        _host.StepFrames(1);
    }

    [Fact]
    public void A_payment_shows_its_amount_over_its_origin_and_grows_by_each_of_its_coins_as_it_lands()
    {
        Open();
        var market = _host.Engine.Objects.Create("Market").Transform;
        market.Position = new Vector3(8f, 0f, -2f);

        Manager.AddGold(market, 34);
        _host.StepFrames(1);
        Assert.Empty(_pool.Showing());

        // The amount arrives two frames after the call, and so does its pop-up.
        _host.StepFrames(1);
        Assert.Equal(new[] { "+34@Market" }, _pool.Showing());
        var overMarket = _pool.Texts.Single(t => t.IsShowing);
        Assert.Equal(market.Position, overMarket.Place);

        // Half a second is enough for both coins to land but shorter than the pop-up's life: 34 +
        // 5 + 5 = 44, the same sum as the manager's gold.
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "+44@Market" }, _pool.Showing());
        Assert.Equal(44, Manager.Gold);
    }

    [Fact]
    public void Coins_land_on_their_own_payment_in_order_and_over_the_captain_once_its_pop_up_is_gone()
    {
        Open(poolSize: 2);
        var market = _host.Engine.Objects.Create("Market").Transform;
        var chest = _host.Engine.Objects.Create("Chest").Transform;

        Manager.AddGold(market, 20);
        // The three frames put the market's payment ahead of the chest's, so its coins land first
        // and must raise only its own pop-up, to 30, while the chest still shows 50.
        _host.StepFrames(3);
        Manager.AddGold(chest, 50);
        Assert.True(_host.StepUntil(() => _pool.Showing().Contains("+30@Market"), maxFrames: 60));
        Assert.Equal(new[] { "+30@Market", "+50@Chest" }, _pool.Showing());
        _host.StepSeconds(0.1f);
        Assert.Equal(new[] { "+30@Market", "+60@Chest" }, _pool.Showing());

        // A payment whose pop-up the pool hands to someone else: its coins show over the captain, together.
        _host.StepSeconds(2f);
        Manager.AddGold(market, 8);
        _host.StepFrames(2);
        // The market's pop-up holds one of the two places. "x" takes the free one, and "y" then
        // pushes out the market's as the oldest, before its coins have landed.
        var other = _host.Engine.Objects.Create("Other").Transform;
        _pool.Show(other, Vector3.Zero, "x", Color.White);
        // This frame makes "x" older than "y", which decides the one to be replaced when the coins
        // land.
        _host.StepFrames(1);
        _pool.Show(other, Vector3.Zero, "y", Color.White);
        Assert.Equal(new[] { "x@Other", "y@Other" }, _pool.Showing().Order());
        _host.StepSeconds(0.5f);
        // The two homeless coins add up to 10 in one new pop-up over the captain, which takes the
        // place of "x". The texts are sorted because the pool lists them by place and not by age.
        Assert.Equal(new[] { "+10@Player", "y@Other" }, _pool.Showing().Order());
    }

    [Fact]
    public void A_pop_up_rises_follows_what_it_is_over_fades_and_switches_off_at_the_end_of_its_life()
    {
        Open();
        var ship = _host.Engine.Objects.Create("Ship").Transform;
        var popup = _pool.Show(ship, new Vector3(0f, 1f, 0f), SignedNumberText.Gain(5), Color.White)!;
        var anchor = popup.Get<WorldAnchor>()!;
        float startHeight = anchor.Offset.Y;
        Assert.Equal(1f, popup.Opacity);

        ship.Position = new Vector3(3f, 0f, 0f);
        // The three steps stop at 0.3, 0.8 and 1.05 of the lifetime: still opaque, partly faded,
        // and over.
        _host.StepSeconds(0.3f * PopupFixture.Lifetime);
        Assert.Equal(ship.Position, popup.Transform.Position);
        Assert.True(anchor.Offset.Y > startHeight);
        Assert.Equal(1f, popup.Opacity);

        _host.StepSeconds(0.5f * PopupFixture.Lifetime);
        Assert.True(popup.Opacity is > 0f and < 1f, $"opacity {popup.Opacity}");
        // At 0.8 of its life the pop-up has not yet climbed the full rise.
        Assert.True(anchor.Offset.Y < startHeight + PopupFixture.Rise);

        _host.StepSeconds(0.25f * PopupFixture.Lifetime);
        Assert.False(popup.IsShowing);
        Assert.False(popup.SceneObject.IsActivated);
    }

    [Fact]
    public void Gold_from_a_screen_panel_or_from_nowhere_is_shown_over_the_captain()
    {
        Open();
        var panel = _host.Engine.Objects.Create("RewardPanel");
        // The rectangle marks the source as part of the screen, which has no place in the world to
        // show a pop-up over.
        panel.Add<UiRect>();

        Manager.AddGold(panel.Transform, 100);
        Manager.AddGold(null, 7);
        _host.StepFrames(2);

        // Both arrive on the captain in the same frame, so they add up, and so do their four coins.
        Assert.Equal(new[] { "+107@Player" }, _pool.Showing());
        // Two payments bring four coins of 5, so 107 grows to 127 on the one pop-up.
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "+127@Player" }, _pool.Showing());
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_pop_up_and_never_grows()
    {
        Open(poolSize: 2);
        var places = new[] { "A", "B", "C" }.Select(n => _host.Engine.Objects.Create(n).Transform).ToArray();
        foreach (var place in places)
        {
            _pool.Show(place, Vector3.Zero, SignedNumberText.Gain(1), Color.White);
            // A frame between the calls gives each pop-up a different age, so "oldest" has one
            // answer.
            _host.StepFrames(1);
        }

        Assert.Equal(2, _pool.Texts.Count);
        // C has taken over the place of A, the oldest, which is why it is listed before B.
        Assert.Equal(new[] { "+1@C", "+1@B" }, _pool.Showing());
    }

    [Fact]
    public void Showing_pop_ups_of_amounts_seen_before_allocates_nothing()
    {
        Open(poolSize: 4);
        var market = _host.Engine.Objects.Create("Market").Transform;
        var color = Color.FromHex("#FFD75E");
        // Warm-up: every copy shown once, every text made once, every path run once.
        for (int round = 0; round < 2; round++)
        {
            // The texts run up to 22 here, one more than the measured loop reaches, so no string
            // is made for the first time while counting.
            for (int amount = 1; amount <= 21; amount++)
                _pool.Show(market, Vector3.Zero, SignedNumberText.Gain(amount), color)!.ChangeText(SignedNumberText.Gain(amount + 1));
            // Two seconds outlast the pop-ups' life of one, so each round starts with a free pool
            // and goes through both free and reused copies.
            _host.StepSeconds(2f);
        }

        // Only this thread's allocations are counted, and no frame is stepped in between, so the
        // figure covers just showing and changing text.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int amount = 1; amount <= 20; amount++)
            _pool.Show(market, Vector3.Zero, SignedNumberText.Gain(amount), color)!.ChangeText(SignedNumberText.Gain(amount + 1));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0, "+0", "-0")]
    [InlineData(25, "+25", "-25")]
    [InlineData(-3, "-3", "+3")]
    [InlineData(12345, "+12345", "-12345")]
    [InlineData(int.MinValue, "-2147483648", "-2147483648")]
    public void Gains_and_losses_read_with_their_sign_and_small_ones_are_shared(int amount, string gain, string loss)
    {
        Assert.Equal(gain, SignedNumberText.Gain(amount));
        Assert.Equal(loss, SignedNumberText.Loss(amount));
        // Below the shared limit the same string object must come back on each call; larger and
        // negative amounts are checked by content only.
        if (amount is >= 0 and < SignedNumberText.SharedLimit)
            Assert.Same(SignedNumberText.Gain(amount), SignedNumberText.Gain(amount));
    }
}
