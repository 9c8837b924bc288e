/*
 * Checks two kinds of on-screen text: the level card of an upgrade field and the title made from a
 * scene name. The card test takes one field through replay, payment and a directly set level,
 * stepping frames before each reading of the label. The title test only calls a static function,
 * so it needs no frames.
 */
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Feedback;

public sealed class CardAndTitleTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_field_card_shows_the_level_its_price_buys_also_after_a_replay_or_the_boat_reward()
    {
        var build = new HarbourBuilder(_host);
        build.TestShell();
        // The test shell opens scene 1 at the end of this frame, so the manager and the pad are
        // made only after it.
        _host.StepFrames(1);
        _host.Engine.Objects.Create("GameManager").AddGoldManager(debug: true).Gold = 100;
        // Four units paid before: the replay at creation leaves the field at level 1 with 4 to pay.
        App.Instance!.upgradeLevels["Dock"] = 4;

        var pad = _host.Engine.Objects.Create("Dock");
        var field = build.Field(pad, [3, 5, 8], "Warehouse");
        var label = _host.Engine.Objects.CreateChild(pad, "Level").Add<TextLabel>();
        pad.AddConfigured<UpgradeFieldLevelText>(card =>
        {
            card._field = field;
            card._text = label;
        });
        _host.StepFrames(1);
        Assert.Equal(1, field.Level);
        Assert.Equal("Lv 2", label.Text);

        // With 4 left to pay at one unit a frame, six frames are enough for level 2, and the card
        // reads one higher.
        field.Spending = true;
        _host.StepFrames(6);
        Assert.Equal(2, field.Level);
        Assert.Equal("Lv 3", label.Text);

        field.Level = 0;
        _host.StepFrames(1);
        Assert.Equal("Lv 1", label.Text);
        Assert.Same(UpgradeFieldLevelText.TextFor(0), UpgradeFieldLevelText.TextFor(0));
        Assert.Equal("Lv 100", UpgradeFieldLevelText.TextFor(99));
    }

    /// <summary>
    /// The space needs "Level" followed by digits to the end of the name: "Level10" is split,
    /// "Level1b" and a bare "Level" are not.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Level 1")]
    [InlineData("Level10", "Level 10")]
    [InlineData("Start", "Start")]
    [InlineData("SdkTest", "SdkTest")]
    [InlineData("Level", "Level")]
    [InlineData("LevelUp", "LevelUp")]
    [InlineData("Level1b", "Level1b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_level_scene_is_titled_with_a_space_before_its_number_and_other_scenes_by_their_name(string? sceneName, string title)
    {
        Assert.Equal(title, LevelTitle.Of(sceneName));
        Assert.Same(LevelTitle.Of(sceneName), LevelTitle.Of(sceneName));
    }
}
