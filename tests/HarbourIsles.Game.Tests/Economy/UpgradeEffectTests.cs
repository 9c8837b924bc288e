/*
 * Tests the components that turn the level of an upgrade field into effects: cargo, ship, spawner
 * and player speed gains, the looks of a ship, and the speed control for game time. Each test
 * builds its objects through UpgradeEffectScene, raises the field with Upgrade or MaxUpgradel, and
 * reads the live values. The gain effects catch up with a restored field in their first frame, so
 * a frame is stepped before those gains are checked. ShipLevel already follows its fields on
 * creation and needs none. JoystickMovement.MaxSpeed is static and outlives a scene, so tests that
 * read it create a player with a controller, which resets it.
 */
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class UpgradeEffectTests : IDisposable
{
    // Powers of ten per level, so every sum tells which entries were applied and how often.
    private static readonly int[] Counts = [1, 10, 100, 1000, 10000];
    /// <summary>
    /// The same numbers as Counts, so that speeds and capacities gain equally from the same rises
    /// and one expected value fits all six gains.
    /// </summary>
    private static readonly float[] Amounts = [1f, 10f, 100f, 1000f, 10000f];

    private readonly UpgradeEffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>The four effect components observing one field, and the live values they change.</summary>
    private sealed class Effects
    {
        /// <summary>
        /// The starting values below are passed to the scene's makers and subtracted again in
        /// Gains, so both uses have to stay the same constant.
        /// </summary>
        public const int PlayerCapacity = 6;
        public const float ShipSpeed = 5f;
        public const int ShipCapacity = 4;
        public const float SpawnRate = 1f;
        public const int SpawnerCapacity = 2;
        /// <summary>
        /// Not passed on like the others: it has to match the _maxSpeed that
        /// UpgradeEffectScene.Player gives the controller.
        /// </summary>
        public const float PlayerMaxSpeed = 10f;

        public required PlayerStack Player { get; init; }
        public required NavigationAgent ShipAgent { get; init; }
        public required ItemStack ShipStack { get; init; }
        public required ItemSpawner Spawner { get; init; }
        public required ItemStack SpawnerStack { get; init; }
        public required SpeedUpgrade Speed { get; init; }

        /// <summary>What each effect has added so far: cargo, ship speed, ship capacity, spawn rate, spawner capacity, player speed.</summary>
        public float[] Gains() =>
        [
            Player.stack!.TotalCapacity - PlayerCapacity,
            ShipAgent.Speed - ShipSpeed,
            ShipStack.TotalCapacity - ShipCapacity,
            Spawner.spawnRate - SpawnRate,
            SpawnerStack.TotalCapacity - SpawnerCapacity,
            JoystickMovement.MaxSpeed - PlayerMaxSpeed,
        ];

        /// <summary>
        /// One entry per value in Gains; an effect added there needs another entry here, or the
        /// array comparison fails on length.
        /// </summary>
        public static float[] All(float gain) => [gain, gain, gain, gain, gain, gain];
    }

    /// <summary>
    /// Builds the targets first and then the effects that point at them, all watching the same
    /// field. The player gets a controller so that the static maximum speed starts from its known
    /// value.
    /// </summary>
    private Effects AllEffectsOn(UpgradeField field)
    {
        var player = _scene.Player(Effects.PlayerCapacity, withController: true);
        var (agent, shipStack) = _scene.Ship(Effects.ShipSpeed, Effects.ShipCapacity);
        var (spawner, spawnerStack) = _scene.Spawner(Effects.SpawnRate, Effects.SpawnerCapacity);
        _scene.Effect<CargoUpgrade>("Cargo upgrade", e =>
        {
            e._upgradeField = field;
            e._cargoIncreasePerLevel = Counts;
        });
        _scene.Effect<AIShipUpgrade>("Ship upgrade", e =>
        {
            e._upgradeField = field;
            e._speedIncreasePerLevel = Amounts;
            e._capacityIncreasePerLevel = Counts;
            e._agent = agent;
            e._stack = shipStack;
        });
        _scene.Effect<SpawnerUpgrade>("Spawner upgrade", e =>
        {
            e._upgradeField = field;
            e._spawnRateIncreasePerLevel = Amounts;
            e._stackIncreasePerLevel = Counts;
            e._spawner = spawner;
            e._stack = spawnerStack;
        });
        var speed = _scene.Effect<SpeedUpgrade>("Speed upgrade", e =>
        {
            e._upgradeField = field;
            e.speedIncreasePerLevel = Amounts;
        });
        return new Effects { Player = player, ShipAgent = agent, ShipStack = shipStack, Spawner = spawner, SpawnerStack = spawnerStack, Speed = speed };
    }

    /// <summary>
    /// True while any tween runs on the transform. To prove a new bounce, let the earlier ones
    /// finish first.
    /// </summary>
    private bool IsBouncing(Transform transform) => _scene.Engine.Tweens.IsTweening(transform);

    [Fact]
    public void A_field_restored_to_level_3_is_caught_up_once_at_first_run_and_its_next_rise_adds_entry_3()
    {
        // A maximum speed raised in an earlier level; the new level's controller resets it.
        JoystickMovement.MaxSpeed = 999f;
        // Each level costs 1, so three recorded payments bring the field back at level 3.
        var field = _scene.Field("Harbour field", [1, 1, 1, 1, 1], paidUnits: 3);
        var effects = AllEffectsOn(field);
        Assert.Equal(3, field.Level);
        // Creating the effects adds nothing yet, and the left-over maximum speed of 999 is already
        // gone.
        Assert.Equal(Effects.All(0f), effects.Gains());

        _scene.Step(1);
        // The first frame applies entries 0, 1 and 2 once each: 1 + 10 + 100 = 111. A second
        // catch-up would show as 222.
        Assert.Equal(Effects.All(111f), effects.Gains());

        // 60 frames are 1.2 s, longer than a bounce, so the tweens found below come from the rise.
        _scene.Step(60);
        field.Upgrade();

        // The rise from level 3 to 4 adds entry 3, which is 1000, to the 111.
        Assert.Equal(Effects.All(1111f), effects.Gains());
        Assert.True(IsBouncing(effects.Player.Transform));
        Assert.True(IsBouncing(effects.ShipAgent.Transform));
        Assert.True(IsBouncing(field.building!));
    }

    [Fact]
    public void Finishing_a_field_at_once_applies_entry_1_only()
    {
        var field = _scene.Field("Harbour field", [5, 5, 5]);
        var effects = AllEffectsOn(field);
        _scene.Step(1);
        Assert.Equal(Effects.All(0f), effects.Gains());

        field.MaxUpgradel();

        // The gain is entry 1 alone. Going through the levels one by one would have added entry 0
        // as well and given 11 or more.
        Assert.Equal(Effects.All(10f), effects.Gains());
    }

    /// <summary>
    /// Three looks have an index 2 to show. Two looks do not, so the ship keeps look 0 and its
    /// total level stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 0)]
    public void Finishing_a_field_at_once_shows_look_2_when_there_is_one(int lookCount, int shownLook)
    {
        var field = _scene.Field("Dock field", [5, 5, 5]);
        var looks = _scene.Looks(lookCount);
        var ship = _scene.Effect<ShipLevel>("Ship looks", e =>
        {
            e._upgradeFields = [field];
            e._levelObjects = looks;
        });

        // No frame is needed before this: the ship looks have followed the field since they were
        // created.
        field.MaxUpgradel();

        Assert.Equal(shownLook, ship.TotalLevel);
        Assert.Equal(new[] { shownLook }, UpgradeEffectScene.ShownLooks(looks));
    }

    [Fact]
    public void The_look_follows_the_highest_field_and_never_goes_back()
    {
        var ahead = _scene.Field("Ahead", [1, 1, 1, 1], paidUnits: 2);
        var behind = _scene.Field("Behind", [1, 1, 1, 1]);
        var looks = _scene.Looks(4);
        var ship = _scene.Effect<ShipLevel>("Ship looks", e =>
        {
            e._upgradeFields = [ahead, behind];
            e._levelObjects = looks;
        });
        Assert.Equal(2, ship.TotalLevel);
        Assert.Equal(new[] { 2 }, UpgradeEffectScene.ShownLooks(looks));

        // Brings this field to level 1, which is below the 2 already reached by the other, so the
        // look must not change.
        behind.Upgrade();

        Assert.Equal(2, ship.TotalLevel);
        Assert.Equal(new[] { 2 }, UpgradeEffectScene.ShownLooks(looks));
        // The line gives the level that was heard, the total before it is applied, and the number
        // of looks. The first comes from catching up with the restored field, the second from the
        // ignored rise.
        Assert.True(_scene.Host.Log.Contains("value:2  totalLevel:0 Length:4"));
        Assert.True(_scene.Host.Log.Contains("value:1  totalLevel:2 Length:4"));
    }

    [Fact]
    public void A_level_without_a_look_is_logged_and_ignored()
    {
        var field = _scene.Field("Dock field", [1, 1, 1, 1], paidUnits: 2);
        var looks = _scene.Looks(3);
        var ship = _scene.Effect<ShipLevel>("Ship looks", e =>
        {
            e._upgradeFields = [field];
            e._levelObjects = looks;
        });

        // Raises the field to level 3, while three looks end at index 2.
        field.Upgrade();

        Assert.True(_scene.Host.Log.Contains("value:3  totalLevel:2 Length:3"));
        Assert.Equal(2, ship.TotalLevel);
        Assert.Equal(new[] { 2 }, UpgradeEffectScene.ShownLooks(looks));
    }

    [Fact]
    public void A_look_created_before_its_field_follows_the_field_replaying_its_payments()
    {
        // The inactive field is not created yet, so its two payments have not been replayed and
        // the looks start from level 0.
        var field = _scene.Field("Dock field", [1, 1, 1, 1], paidUnits: 2, active: false);
        var looks = _scene.Looks(4);
        var ship = _scene.Effect<ShipLevel>("Ship looks", e =>
        {
            e._upgradeFields = [field];
            e._levelObjects = looks;
        });
        Assert.Equal(0, ship.TotalLevel);

        // Activation creates the field, which replays its payments and reaches level 2 while the
        // looks are already listening.
        field.SceneObject.Activate();

        Assert.Equal(2, field.Level);
        Assert.Equal(2, ship.TotalLevel);
        Assert.Equal(new[] { 2 }, UpgradeEffectScene.ShownLooks(looks));
    }

    [Fact]
    public void Rises_beyond_the_cargo_table_only_bounce_the_player()
    {
        var player = _scene.Player(capacity: 6);
        var field = _scene.Field("Cargo field", [1, 1, 1]);
        _scene.Effect<CargoUpgrade>("Cargo upgrade", e =>
        {
            e._upgradeField = field;
            // Two entries for a field of three levels, so the third rise finds nothing to add.
            e._cargoIncreasePerLevel = [5, 7];
        });
        _scene.Step(1);

        var capacities = new List<int>();
        for (int rise = 0; rise < 3; rise++)
        {
            // Each bounce is over (0.7 s) before the next rise, so a running tween means a new bounce.
            _scene.Step(50);
            Assert.False(IsBouncing(player.Transform));
            field.Upgrade();
            Assert.True(IsBouncing(player.Transform));
            capacities.Add(player.stack!.TotalCapacity);
        }

        // 6 + 5 = 11, then 11 + 7 = 18, and the third rise leaves 18 while the field itself still
        // reaches level 3.
        Assert.Equal(new[] { 11, 18, 18 }, capacities);
        Assert.Equal(3, field.Level);
    }

    [Fact]
    public void A_raised_spawn_rate_counts_from_the_next_interval_and_the_larger_stack_fills_further()
    {
        var field = _scene.Field("Fishery field", [1, 1]);
        var (spawner, stack) = _scene.Spawner(rate: 1f, capacity: 2);
        _scene.Effect<SpawnerUpgrade>("Spawner upgrade", e =>
        {
            e._upgradeField = field;
            e._spawnRateIncreasePerLevel = [1f];
            e._stackIncreasePerLevel = [2];
            e._spawner = spawner;
            e._stack = stack;
        });

        // Items at 0 s and 1 s fill the stack; the rise at 1.5 s comes while the spawner waits out its 1 s interval.
        var arrivals = new List<int>();
        // Number of items already noted. The inner loop catches up with the stack, so an item gets
        // its own entry even if several arrive in one frame.
        int seen = 0;
        for (int frame = 1; frame <= 200; frame++)
        {
            _scene.Step(1);
            if (frame == 76)
                field.Upgrade();
            for (; seen < stack.CurrentCapacity; seen++)
                arrivals.Add(frame);
        }

        Assert.Equal(2f, spawner.spawnRate);
        Assert.Equal(4, stack.TotalCapacity);
        // At 50 frames a second, the items of 0 s and 1 s arrive in frames 1 and 51 and fill the
        // stack of 2. The rise after frame 76 makes room, but the running interval still ends at 2
        // s, in frame 101. Then the rate of 2 halves the interval to 25 frames, giving 126. The
        // stack is now full at 4, so nothing more arrives up to frame 200.
        Assert.Equal(new[] { 1, 51, 101, 126 }, arrivals);
    }

    [Fact]
    public void Effects_gone_before_their_field_no_longer_follow_it()
    {
        _scene.Player(capacity: 6, withController: true);
        var field = _scene.Field("Harbour field", [1, 1, 1]);
        var speed = _scene.Effect<SpeedUpgrade>("Speed upgrade", e =>
        {
            e._upgradeField = field;
            e.speedIncreasePerLevel = [2f, 2f, 2f];
        });
        var looks = _scene.Looks(3);
        var ship = _scene.Effect<ShipLevel>("Ship looks", e =>
        {
            e._upgradeFields = [field];
            e._levelObjects = looks;
        });
        _scene.Step(1);
        field.Upgrade();
        // The controller's 10 plus entry 0 of the table, which is 2.
        Assert.Equal(12f, JoystickMovement.MaxSpeed);

        _scene.Engine.Objects.Destroy(speed.SceneObject);
        _scene.Engine.Objects.Destroy(ship.SceneObject);
        // Lets the destruction of both effects take hold before the field rises again.
        _scene.Step(1);
        // The ship looks log such a line when they hear of a level, even an ignored one, so an
        // unchanged count shows that they no longer listen.
        int lookLines = _scene.Host.Log.Texts.Count(static text => text.StartsWith("value:", StringComparison.Ordinal));
        field.Upgrade();

        Assert.Equal(12f, JoystickMovement.MaxSpeed);
        Assert.Equal(lookLines, _scene.Host.Log.Texts.Count(static text => text.StartsWith("value:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Effects_without_a_field_say_so_and_change_nothing()
    {
        var player = _scene.Player(capacity: 6);
        // This effect alone gets a table, so a gain applied without a field would show up in the
        // player's capacity.
        _scene.Effect<CargoUpgrade>("Cargo upgrade", e => e._cargoIncreasePerLevel = [5]);
        _scene.Effect<AIShipUpgrade>("Ship upgrade", _ => { });
        _scene.Effect<SpawnerUpgrade>("Spawner upgrade", _ => { });
        _scene.Effect<SpeedUpgrade>("Speed upgrade", _ => { });
        _scene.Effect<ShipLevel>("Ship looks", _ => { });

        _scene.Step(1);

        Assert.Equal(6, player.stack!.TotalCapacity);
        string[] owners = ["Cargo upgrade", "Ship upgrade", "Spawner upgrade", "Speed upgrade", "Ship looks"];
        // Each effect must name its own object in quotes in the log, so that the one lacking a
        // field can be found.
        foreach (string owner in owners)
            Assert.Contains(_scene.Host.Log.Texts, text => text.Contains($"'{owner}'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void The_speed_control_sets_the_time_scale(float speed)
    {
        var control = _scene.Effect<SpeedUI>("Speed slider", _ => { });

        control.Speed = speed;

        // The value arrives at once, without a frame, and unchanged in all three cases, including
        // 0, which stops game time.
        Assert.Equal(speed, _scene.Engine.Time.TimeScale);
    }
}
