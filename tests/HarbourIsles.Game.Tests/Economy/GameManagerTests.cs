/*
 * Exercises the gold manager on a headless host: loading, changing, booking and resetting gold,
 * and the coins that fly with a payment. The tests share one preferences store and one level, but
 * nothing is open until a test calls Start or OpenWithoutShell, and the level's manager is null
 * before that. A level opened without debug is frozen at time scale 0, so coins only move once
 * Running is set, while payments count frames and arrive regardless. Saved values must therefore
 * be written before opening, and gold watchers attached after it.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Core;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Kept apart from the host so that a test can seed saved values before the level reads them
    /// and inspect the recorded writes afterwards.
    /// </summary>
    private readonly RecordingPreferencesStore _store = new();
    private readonly GameTestHost _host;
    private readonly EconomyLevel _level;

    public GameManagerTests()
    {
        _host = new GameTestHost(new HeadlessHostOptions { Preferences = _store });
        // Only registers the scene builders and item kinds; no scene is opened here.
        _level = new EconomyLevel(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read afresh on each use, because reopening the level builds a new manager and replaces the
    /// one the level holds.
    /// </summary>
    private GameManager Manager => _level.Manager;

    /// <summary>Every gold change as "new old stored-during-the-call".</summary>
    private List<string> WatchGold()
    {
        var changes = new List<string>();
        // The event is raised before the value is stored, so the third number still equals the old
        // gold: going from 20 to 120 gives "120 20 20".
        Manager.GoldChanged += (newGold, oldGold) => changes.Add($"{newGold} {oldGold} {Manager.Gold}");
        return changes;
    }

    /// <summary>Seeds the shared generator so that its next integer draw from [0, <paramref name="max"/>) gives <paramref name="wanted"/>.</summary>
    private void SeedNextDraw(int max, Func<int, bool> wanted)
    {
        // Tries each seed on a throwaway generator and then gives the first fitting one to the
        // shared generator, which repeats the same first draw. Call it directly before the code
        // under test, since any draw in between would use up the chosen number.
        for (int seed = 1; seed < 10_000; seed++)
        {
            if (wanted(new RandomGenerator(seed).Between(0, max)))
            {
                _host.Engine.Random.Reseed(seed);
                return;
            }
        }
        throw new InvalidOperationException("No seed gives the wanted draw.");
    }

    [Fact]
    public void Gold_observers_hear_new_then_old_in_subscription_order_before_the_value_is_stored()
    {
        var manager = _host.Engine.Objects.Create("GameManager").Add<GameManager>();
        Assert.Same(manager, GameManager.Instance);
        var heard = new List<string>();
        manager.GoldChanged += (newGold, oldGold) => heard.Add($"first {newGold} {oldGold} stored {manager.Gold}");
        manager.GoldChanged += (newGold, oldGold) => heard.Add($"second {newGold} {oldGold} stored {manager.Gold}");

        manager.Gold = 30;
        // A negative value is stored as given: the setter does not stop at 0.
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

        // This only requests the load; the frame stepped next carries it out and destroys the old
        // level's objects.
        _host.Engine.Scenes.LoadScene(0);
        _host.StepFrames(1);

        // The static still holds the same reference, yet comparing it with null gives true,
        // because the engine's equality treats a destroyed object as null. Assert.Null would look
        // at the bare reference and fail here.
        Assert.Same(manager, GameManager.Instance);
        Assert.True(GameManager.Instance == null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_loads_its_gold_fills_its_pools_and_freezes_and_without_a_shell_it_also_requests_the_entry_scene(bool withShell)
    {
        _store.SetInt(GameManager.PREFS_GOLD_KEY, 70);
        if (withShell)
            _level.Start();
        else
            _level.OpenWithoutShell();

        Assert.Same(Manager, GameManager.Instance);
        // -1 means that no load is pending. With a shell, the request for the level has already
        // been carried out; without one, the manager asks for scene 0.
        Assert.Equal(withShell ? -1 : 0, _host.Engine.Scenes.RequestedIndex);
        Assert.Equal(70, Manager.Gold);
        // Full pools show that the start-up filled them and that no coin or crate is in use yet.
        Assert.Equal(EconomyLevel.CoinPoolSize, _level.Coin.Pool.Count);
        Assert.Equal(EconomyLevel.CratePoolSize, _level.Crate.Pool.Count);
        Assert.Equal(0f, _host.Engine.Time.TimeScale);
        Assert.Equal(60, _host.Engine.Time.TargetFrameRate);
        Assert.False(_host.Engine.Time.VerticalSync);
        Assert.False(Manager.Running);
    }

    [Fact]
    public void A_debug_level_runs_at_once_and_skips_the_start_up()
    {
        // Registers its builders on the same indices as the level from the constructor, so opening
        // index 1 now builds this one and sets its Manager.
        var level = new EconomyLevel(_host, debug: true);
        // Saved only to show that a debug level ignores it: the gold stays 0 below.
        _store.SetInt(GameManager.PREFS_GOLD_KEY, 70);
        var splash = new List<string>();
        // Has to listen before the level opens, because a debug level sends the event while it is
        // opening.
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.HiddenSplashPanel, new RecordingListener("splash", splash));

        level.OpenWithoutShell();

        Assert.True(level.Manager.Running);
        Assert.Equal(new[] { "splash:HiddenSplashPanel" }, splash);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        Assert.Equal(0, level.Manager.Gold);
        Assert.Empty(level.Coin.Pool);
        Assert.Equal(-1, _host.Engine.Scenes.RequestedIndex);
        // The start-up would have set 60, so -1 shows that the frame rate was left alone.
        Assert.Equal(-1, _host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void Running_starts_the_level_once_and_stopping_it_leaves_time_running()
    {
        _level.Start();
        var journal = new List<string>();
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.HiddenSplashPanel, new RecordingListener("splash", journal));
        // Records Running from inside the event, which shows that OnStart is raised before the
        // flag changes.
        Manager.OnStart += () => journal.Add($"start running={Manager.Running}");

        Manager.Running = true;
        // Setting the same value again must do nothing; otherwise the journal would hold four
        // entries instead of two.
        Manager.Running = true;

        Assert.Equal(new[] { "start running=False", "splash:HiddenSplashPanel" }, journal);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);

        Manager.Running = false;

        Assert.False(Manager.Running);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void AddGold_plays_Coins_pays_the_amount_two_frames_later_and_5_for_each_landing_coin()
    {
        _level.Start();
        Manager.Running = true;
        // Set before the watcher is attached, so this change is not in the list.
        Manager.Gold = 20;
        var changes = WatchGold();
        var origin = _host.Engine.Objects.Create("Chest").Transform;
        origin.Position = new Vector3(-6f, 2f, 5f);

        Manager.AddGold(origin, 100);

        Assert.Equal(new[] { GameManager.COIN_GAIN_SOUND }, _level.PlayedSounds());
        // The first coin leaves within the call itself, as a child of the player it flies to, but
        // starts at the origin's position.
        var firstCoin = Assert.Single(_level.Player.Transform.Children);
        Assert.True(Vector3.Distance(origin.Position, firstCoin.Position) < 1e-4f);

        // One frame on, the second coin is out and still no gold has moved; the amount follows in
        // the next frame, 20 + 100 = 120.
        _host.StepFrames(1);
        Assert.Empty(changes);
        Assert.Equal(2, _level.Player.Transform.ChildCount);

        _host.StepFrames(1);
        Assert.Equal(new[] { "120 20 20" }, changes);

        // Long enough for both coins to land, each adding 5 (120, 125, 130) and going back to the
        // pool.
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "120 20 20", "125 120 120", "130 125 125" }, changes);
        Assert.Equal(0, _level.Player.Transform.ChildCount);
        Assert.Equal(EconomyLevel.CoinPoolSize, _level.Coin.Pool.Count);
        Assert.Single(_level.PlayedSounds());
    }

    /// <summary>
    /// The cases cover both ends and the middle: MaxValue - 3 plus 5 would wrap and gives MaxValue,
    /// MinValue + 1 minus 10 gives MinValue, and 40 - 100 gives -60 because 0 is not a limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, 2147483647, int.MaxValue)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, 5, int.MaxValue)]
    [InlineData(40, -100, -60)]
    [InlineData(int.MinValue + 1, -10, int.MinValue)]
    public void Gold_arithmetic_stops_at_the_ends_of_the_range_instead_of_wrapping(int gold, int amount, int expected)
    {
        Assert.Equal(expected, GameManager.SaturatingAdd(gold, amount));
    }

    [Fact]
    public void A_payment_past_the_top_of_the_range_leaves_the_purse_full_not_negative()
    {
        _level.Start();
        Manager.Running = true;
        Manager.Gold = 1000;

        // 1000 plus MaxValue stops at MaxValue, and the two landing coins cannot push it further.
        // The single unit taken afterwards leaves MaxValue - 1.
        Manager.AddGold(null, int.MaxValue);
        _host.StepSeconds(1f);
        Manager.TakeGold(null, payMode: 2);

        Assert.Equal(int.MaxValue - 1, Manager.Gold);
    }

    [Fact]
    public void A_negative_saved_gold_starts_the_level_with_0_and_an_error_line()
    {
        // Attached before the level starts, since the error line is written during loading.
        using var log = HarbourIsles.Engine.Logging.CapturedLog.Attach();
        _store.SetInt(GameManager.PREFS_GOLD_KEY, -2147483000);

        _level.Start();

        Assert.Equal(0, Manager.Gold);
        Assert.Contains(log.Lines, line => line.Level == HarbourIsles.Engine.Logging.LogLevel.Error && line.Text.Contains("-2147483000", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_change_of_gold_is_booked_under_its_source_after_it_is_stored()
    {
        _level.Start();
        Manager.Running = true;
        var booked = new List<string>();
        // Unlike GoldChanged, this event comes after the store, so the third number is already the
        // new gold.
        Manager.GoldBooked += (source, change) => booked.Add($"{source} {change} {Manager.Gold}");

        Manager.AddGold(null, 30, GoldSource.Delivery);
        // Lets both coins land before the next step, which keeps the bookings of separate payments
        // from mixing.
        _host.StepSeconds(1f);
        Manager.TakeGold(null, payMode: 2);
        // A direct assignment is booked as the difference, 7 - 39 = -32, under Unbooked, as is a
        // payment that names no source.
        Manager.Gold = 7;
        Manager.AddGold(null, 1);
        _host.StepSeconds(1f);
        // Ending the level books the remaining 18 as a loss, which brings the purse to 0.
        Manager.NextLevel();

        Assert.Equal(
            new[]
            {
                "Delivery 30 30", "CoinLanding 5 35", "CoinLanding 5 40", "FieldPayment -1 39", "Unbooked -32 7",
                "Unbooked 1 8", "CoinLanding 5 13", "CoinLanding 5 18", "LevelEnd -18 0",
            },
            booked);
    }

    [Fact]
    public void AddGold_of_nothing_still_pays_the_two_coins()
    {
        _level.Start();
        Manager.Running = true;

        Manager.AddGold(Manager.Transform, 0);
        _host.StepSeconds(1f);

        // All of this comes from the two landing coins, 2 * 5; the amount itself adds 0.
        Assert.Equal(10, Manager.Gold);
        Assert.Equal(new[] { GameManager.COIN_GAIN_SOUND }, _level.PlayedSounds());
    }

    [Fact]
    public void Payments_running_side_by_side_or_started_as_one_ends_each_pay_in_full()
    {
        _level.Start();
        Manager.Running = true;
        Manager.Gold = 0;
        bool chained = false;
        Manager.GoldChanged += (now, before) =>
        {
            // Only the payment of 100 changes the gold by exactly 100, as the others add 1 to 5,
            // 7, or 5 for a coin. The new payment thus starts from inside the event of one that is
            // just finishing.
            if (now - before == 100 && !chained)
            {
                chained = true;
                Manager.AddGold(Manager.Transform, 7);
            }
        };

        // More payments at once than the manager keeps ready.
        for (int amount = 1; amount <= 5; amount++)
            Manager.AddGold(Manager.Transform, amount);
        Manager.AddGold(Manager.Transform, 100);
        _host.StepSeconds(1f);

        Assert.True(chained);
        // Seven payments of two coins, each landing with 5.
        Assert.Equal(1 + 2 + 3 + 4 + 5 + 100 + 7 + (7 * 2 * 5), Manager.Gold);
        Assert.Equal(0, _level.Player.Transform.ChildCount);
    }

    [Fact]
    public void Coins_of_a_frozen_level_wait_in_the_air_until_it_runs()
    {
        _level.Start();

        Manager.AddGold(Manager.Transform, 40);
        _host.StepSeconds(2f);
        // The amount arrives although time stands still, because it waits for frames; the coins
        // need scaled time and add their 10 only after Running is set.
        Assert.Equal(40, Manager.Gold);

        Manager.Running = true;
        _host.StepSeconds(0.6f);
        Assert.Equal(50, Manager.Gold);
    }

    [Fact]
    public void Without_a_player_to_fly_to_the_coins_land_at_once_and_the_gold_still_arrives()
    {
        var manager = _host.Engine.Objects.Create("GameManager").AddGoldManager(debug: true);
        var changes = new List<int>();
        manager.GoldChanged += (newGold, _) => changes.Add(newGold);

        manager.AddGold(manager.Transform, 7);
        _host.StepFrames(2);

        // Each coin lands as it is sent, so 5 and 10 come before the amount, which waits two
        // frames: 10 + 7 = 17. The warning is logged once, not once for each coin.
        Assert.Equal(new[] { 5, 10, 17 }, changes);
        Assert.Single(_host.Log.Lines, line => line.Text.Contains("nowhere to fly", StringComparison.Ordinal));
    }

    /// <summary>
    /// Modes other than 0 and 1 are silent but still take their unit.
    /// </summary>
    [Theory]
    [InlineData(0, GameManager.COIN_PAY_SOUND)]
    [InlineData(1, GameManager.COIN_PAY_SOUND2)]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void TakeGold_takes_one_unit_with_the_sound_of_its_pay_mode(int payMode, string? sound)
    {
        _level.Start();
        Manager.Gold = 3;
        var changes = WatchGold();

        Manager.TakeGold(Manager.Transform, payMode);

        Assert.Equal(new[] { "2 3 3" }, changes);
        Assert.Equal(sound is null ? Array.Empty<string>() : new[] { sound }, _level.PlayedSounds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TakeGold_sends_a_coin_from_the_player_on_a_draw_of_96_or_more(bool lucky)
    {
        _level.Start();
        Manager.Running = true;
        Manager.Gold = 10;
        var field = _host.Engine.Objects.Create("Field").Transform;
        field.Position = new Vector3(8f, 0f, -1f);
        // The unlucky case asks for exactly 95, the highest draw that sends no coin, so the limit
        // is tested at its edge. Seeding comes last so that opening the level cannot use up the
        // draw.
        SeedNextDraw(100, draw => lucky ? draw >= 96 : draw == 95);

        Manager.TakeGold(field, 0);

        Assert.Equal(lucky ? 1 : 0, field.ChildCount);
        if (lucky)
            Assert.True(Vector3.Distance(_level.Player.Transform.Position, field.GetChild(0).Position) < 1e-4f);
        _host.StepSeconds(0.6f);
        Assert.Equal(0, field.ChildCount);
        Assert.Equal(EconomyLevel.CoinPoolSize, _level.Coin.Pool.Count);
        // A coin sent by TakeGold is only for show: landing adds nothing, so 10 - 1 remains.
        Assert.Equal(9, Manager.Gold);
    }

    [Fact]
    public void The_Space_key_grants_500_once_per_press_from_the_managers_position()
    {
        _level.Start();

        _host.KeyDown(Key.Space);
        // Peeked before any frame runs, so this is the coin that the key press will take from the
        // pool first.
        var coin = _level.Coin.Pool.Peek();
        _host.StepFrames(4);
        _host.KeyUp(Key.Space);
        _host.StepFrames(2);

        // Four frames with the key held give one grant, and the frozen coins have not added their
        // 5 each.
        Assert.Equal(500, Manager.Gold);
        Assert.Equal(new[] { GameManager.COIN_GAIN_SOUND }, _level.PlayedSounds());
        // The level is frozen, so the first coin still hangs where it started.
        Assert.True(Vector3.Distance(Manager.Transform.Position, coin.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ResetGame_wipes_the_saved_progress_and_restarts_the_first_level()
    {
        _level.Start();
        _store.SetInt("scene", 4);
        _store.SetInt(GameManager.PREFS_SEED, 99);
        _store.SetString(App.PREFS_UPGRADES_KEY, "{\"Dock\":3}");
        App.Instance!.upgradeLevels["Dock"] = 3;
        Manager.Gold = 250;
        var changes = WatchGold();
        // Drops the writes made by the setup, leaving only those of the reset.
        _store.Writes.Clear();

        Manager.ResetGame();

        Assert.Equal(new[] { "delete all", "flush" }, _store.Writes);
        Assert.False(_store.HasKey("scene") || _store.HasKey(GameManager.PREFS_SEED) || _store.HasKey(App.PREFS_UPGRADES_KEY));
        Assert.Equal(new[] { "0 250 250" }, changes);
        Assert.Empty(App.Instance.upgradeLevels);
        // The first level is requested even though scene 4 was saved.
        Assert.Equal(1, _host.Engine.Scenes.RequestedIndex);

        // Kept because the Manager property points to the new level's manager after the next
        // frame.
        var old = Manager;
        _host.StepFrames(1);
        Assert.NotSame(old, GameManager.Instance);
        Assert.Equal(0, GameManager.Instance!.Gold);
    }
}
