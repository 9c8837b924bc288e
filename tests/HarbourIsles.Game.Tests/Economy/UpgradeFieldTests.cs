/*
 * Drives UpgradeField in a headless host: paying gold unit by unit, replaying saved payments,
 * finishing, and configurations that leave the field inert. Except for the test without a shell,
 * each test calls StartLevel before Field, because the field looks up its saved entry in the
 * shell's map while it is created. Payment then comes from switching Spending on and stepping
 * frames. Results are read from the field itself, the manager's gold, the events gathered in
 * _heard, the host's log and the shell's upgradeLevels map, which holds the units paid under each
 * field's Id.
 */
using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class UpgradeFieldTests : IDisposable
{
    private readonly GameTestHost _host = new(new HeadlessHostOptions { FrameDelta = 0.02f });
    private readonly List<string> _heard = new();
    private GameManager _manager = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a new copy on each read, so a kept result would not follow later payments. Tests that
    /// check the order of entries read upgradeLevels itself, because a Dictionary promises no
    /// order.
    /// </summary>
    private Dictionary<string, int> Map => new(App.Instance!.upgradeLevels);

    /// <summary>A shell (which opens an empty first level), a running gold manager with <paramref name="gold"/> and a sound manager.</summary>
    private void StartLevel(int gold, Action<App>? beforeLevel = null)
    {
        var shell = new HarbourBuilder(_host).TestShell();
        _host.StepFrames(1);
        // Seeds the saved map before any field exists; a field replays its entry only during
        // creation, so an entry written afterwards would come too late.
        beforeLevel?.Invoke(shell);

        _manager = _host.Engine.Objects.Create("GameManager").AddGoldManager(debug: true);
        _manager.Gold = gold;

        _host.Engine.Objects.Create("SFXManager").AddSoundManager(
            [ManagerSetup.SilentClip(GameManager.COIN_PAY_SOUND), ManagerSetup.SilentClip(GameManager.COIN_PAY_SOUND2)]);
    }

    /// <summary>A field configured before its object becomes active, with observers that record into <see cref="_heard"/> from creation on.</summary>
    private UpgradeField Field(string name, int[] levels, Vector3? position = null, bool usePosId = false, Action<UpgradeField>? configure = null)
    {
        var sceneObject = _host.Engine.Objects.Create(name);
        sceneObject.Tag = UpgradeField.TAG;
        sceneObject.Transform.Position = position ?? Vector3.Zero;
        // The callback has to set the levels and attach the observers before the field starts,
        // since a free first level or a saved payment raises LevelIncreased during creation. The
        // configure action runs last and can add to or replace what is set here.
        return sceneObject.AddConfigured<UpgradeField>(field =>
        {
            field._levels = levels;
            field._usePosId = usePosId;
            field.LevelIncreased += level => _heard.Add("level " + level);
            field.MaxUpgradeLevel += () => _heard.Add("max");
            configure?.Invoke(field);
        });
    }

    /// <summary>
    /// Matches whole lines, so a longer message that merely contains the text is not counted.
    /// </summary>
    private int LogCount(string text) => _host.Log.Texts.Count(line => line == text);

    [Fact]
    public void Each_level_is_paid_in_its_own_stay_and_the_last_one_finishes_the_field()
    {
        StartLevel(gold: 100);
        var building = _host.Engine.Objects.Create("Warehouse");
        // Starts switched off so that the later check proves the field activated it on reaching
        // its last level.
        building.Deactivate();
        var label = _host.Engine.Objects.Create("Cost").Add<TextLabel>();
        var field = Field("Dock", new[] { 3, 5 }, configure: f =>
        {
            f._remainingCostText = label;
            f._showOnMaxLevel.Add(building);
            f._hideOnMaxLevel.Add(f.SceneObject);
        });
        Assert.Equal("3", label.Text);

        // Ten frames would cover more than the 3 units of the first level, yet gold stops at 97:
        // reaching a level ends payment until Spending goes off and on again.
        field.Spending = true;
        _host.StepFrames(10);
        Assert.Equal(1, field.Level);
        Assert.Equal(5, field.RemainingCost);
        Assert.Equal("5", label.Text);
        Assert.Equal(97, _manager.Gold);

        field.Spending = false;
        field.Spending = true;
        _host.StepFrames(10);

        // The event carries the index of the level just paid for, while Level counts finished
        // levels: "level 0" goes with Level 1, and "level 1" with Level 2, followed by "max".
        Assert.Equal(new[] { "level 0", "level 1", "max" }, _heard);
        Assert.Equal(2, field.Level);
        Assert.Equal(0, field.RemainingCost);
        Assert.False(field.Enabled);
        Assert.True(building.IsActivated);
        Assert.False(field.SceneObject.IsActivated);
        Assert.Equal(92, _manager.Gold);
        Assert.Equal(8, Map["Dock"]);
        Assert.True(_host.Log.Contains("还需要金币：5  物体名称：Dock"));
        // The field is already finished here, so this switch logs nothing; the single line comes
        // from the switch between the two stays.
        field.Spending = false;
        Assert.Equal(1, LogCount("spending False"));
    }

    [Fact]
    public void A_free_first_level_is_reached_during_creation()
    {
        StartLevel(gold: 0);

        var field = Field("Boatyard", new[] { 0, 4 });

        Assert.Equal(1, field.Level);
        Assert.Equal(4, field.RemainingCost);
        Assert.Equal(new[] { "level 0" }, _heard);
        Assert.True(field.Enabled);
    }

    /// <summary>
    /// Saved units are spent on the levels in order. With costs 3 and 5, a saved 7 pays the first
    /// level and 4 units of the second, giving level 1 with 1 remaining; 8 finishes the field. The
    /// two billion case shows that replay ends at the last level and leaves the surplus in the map.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1, true)]
    [InlineData(0, 0, 3, true)]
    [InlineData(8, 2, 0, false)]
    [InlineData(2_000_000_000, 2, 0, false)]
    public void Saved_payments_are_replayed_at_creation_and_stop_once_the_field_is_finished(int saved, int level, int remaining, bool enabled)
    {
        StartLevel(gold: 0, shell => shell.upgradeLevels["Dock"] = saved);

        var field = Field("Dock", new[] { 3, 5 });

        Assert.Equal(level, field.Level);
        Assert.Equal(remaining, field.RemainingCost);
        Assert.Equal(enabled, field.Enabled);
        Assert.Equal(saved, Map["Dock"]);
        Assert.True(_host.Log.Contains("found"));
        Assert.Equal(level, _heard.Count(static line => line.StartsWith("level", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_field_without_a_saved_entry_creates_one_at_zero()
    {
        StartLevel(gold: 0, shell => shell.upgradeLevels["Other"] = 4);

        Field("Dock", new[] { 3, 5 });

        Assert.True(_host.Log.Contains("not found"));
        Assert.Equal(new[] { "Other", "Dock" }, App.Instance!.upgradeLevels.Keys);
        Assert.Equal(0, Map["Dock"]);
    }

    [Fact]
    public void Payment_stops_when_the_gold_runs_out_and_does_not_resume_without_a_new_stay()
    {
        StartLevel(gold: 12);
        var field = Field("Dock", new[] { 20 });
        var goldSeen = new List<int>();

        // Switching on pays the first unit at once, before any frame, so the list starts at 11.
        // Eleven more frames bring the 12 gold to 0, leaving 20 - 12 = 8 to pay.
        field.Spending = true;
        goldSeen.Add(_manager.Gold);
        for (int i = 0; i < 14; i++)
        {
            _host.StepFrames(1);
            goldSeen.Add(_manager.Gold);
        }

        Assert.Equal(new[] { 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 0, 0, 0 }, goldSeen);
        Assert.Equal(8, field.RemainingCost);
        // New gold alone does not restart payment, because Spending has not been switched off and
        // on since the gold ran out.
        _manager.Gold = 5;
        _host.StepFrames(5);
        Assert.Equal(8, field.RemainingCost);
        Assert.Equal(12, Map["Dock"]);
    }

    [Fact]
    public void A_stay_sounds_the_first_nine_units_the_tenth_differently_and_the_rest_not_at_all()
    {
        StartLevel(gold: 100);
        var field = Field("Dock", new[] { 30 });

        field.Spending = true;
        _host.StepFrames(40);

        var expected = Enumerable.Repeat(GameManager.COIN_PAY_SOUND, 9).Append(GameManager.COIN_PAY_SOUND2);
        Assert.Equal(expected, _host.Engine.PlayedSounds());
        Assert.Equal(70, _manager.Gold);
        Assert.Equal(1, LogCount("Spend"));
    }

    [Fact]
    public void Switching_spending_on_twice_logs_and_pays_once()
    {
        StartLevel(gold: 100);
        var field = Field("Dock", new[] { 30 });

        field.Spending = true;
        field.Spending = true;
        _host.StepFrames(4);

        // One unit on switching on plus one for each of four frames makes 5; a second switch that
        // also paid would leave less than 95.
        Assert.Equal(1, LogCount("spending True"));
        Assert.Equal(95, _manager.Gold);
    }

    [Fact]
    public void Jumping_to_the_end_sets_level_one_announces_it_and_records_nothing()
    {
        StartLevel(gold: 0);
        var field = Field("Lighthouse", new[] { 3, 5, 7 });

        // Unlike paying, the jump raises "max" before the level event and sets Level to 1 although
        // three levels are configured. The remaining cost stays at 3 and the map entry at 0, so no
        // units count as paid.
        field.MaxUpgradel();

        Assert.Equal(1, field.Level);
        Assert.Equal(new[] { "max", "level 1" }, _heard);
        Assert.False(field.Enabled);
        Assert.Equal(3, field.RemainingCost);
        Assert.Equal(0, Map["Lighthouse"]);
        field.Spending = true;
        Assert.Equal(0, LogCount("spending True"));
    }

    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void A_position_id_is_the_squared_distance_with_two_decimals_in_every_culture(string decimalSeparator)
    {
        var before = CultureInfo.CurrentCulture;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        // Must be set before the field is created, because the Id is formatted then. For (10, 0,
        // 5) the squared distance is 100 + 0 + 25, written "125.00" even where the culture uses a
        // comma; otherwise saved keys would differ between cultures.
        CultureInfo.CurrentCulture = culture;
        try
        {
            StartLevel(gold: 0);

            var byPosition = Field("Field", new[] { 3 }, new Vector3(10f, 0f, 5f), usePosId: true);
            var byName = Field("Harbour Crane", new[] { 3 }, new Vector3(1f, 2f, 3f));

            Assert.Equal("125.00", byPosition.Id);
            Assert.Equal("Harbour Crane", byName.Id);
            Assert.Equal(new[] { "125.00", "Harbour Crane" }, App.Instance!.upgradeLevels.Keys);
            Assert.True(_host.Log.Contains("还需要金币：3  物体名称：Field"));
        }
        finally
        {
            // Restored even when an assertion throws, so the changed separator cannot leak into
            // later work on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Without_a_shell_a_field_stays_inert_and_pays_nothing()
    {
        // Creates the manager directly, since StartLevel would also create the shell. The
        // remaining cost then stays 0 instead of the configured 3, and the Id is never assigned.
        _manager = _host.Engine.Objects.Create("GameManager").AddGoldManager(debug: true);
        _manager.Gold = 50;

        var field = Field("Dock", new[] { 3, 5 });
        field.Spending = true;
        _host.StepFrames(5);

        Assert.Equal(0, field.Level);
        Assert.Equal(0, field.RemainingCost);
        Assert.Null(field.Id);
        Assert.Equal(50, _manager.Gold);
    }

    [Fact]
    public void A_field_without_levels_reports_it_and_stays_inert()
    {
        StartLevel(gold: 50);

        var field = Field("Dock", Array.Empty<int>());
        field.Spending = true;
        _host.StepFrames(5);

        Assert.Contains(_host.Log.Lines, line => line.Text.Contains("'Dock' has no levels", StringComparison.Ordinal));
        Assert.Equal(0, field.Level);
        Assert.Equal(50, _manager.Gold);
    }

    [Fact]
    public void A_later_level_configured_as_free_is_reported_and_costs_one_so_the_field_can_still_finish()
    {
        StartLevel(gold: 50);
        var field = Field("Dock", new[] { 2, 0 });
        Assert.Contains(_host.Log.Lines, line => line.Text.Contains("'Dock': level 1 costs 0", StringComparison.Ordinal));

        field.Spending = true;
        _host.StepFrames(3);
        Assert.Equal(1, field.Level);
        Assert.Equal(1, field.RemainingCost);
        // The replacement cost of 1 is paid by switching on, so Level is 2 without another frame.
        // Gold falls by 2 + 1, from 50 to 47. Only a zero cost on the first level is free.
        field.Spending = false;
        field.Spending = true;

        Assert.Equal(2, field.Level);
        Assert.False(field.Enabled);
        Assert.Equal(47, _manager.Gold);
    }
}
