/*
 * Checks the gold counter's text and its pulse in a level opened through the shell with 35 saved
 * gold. The label is added after the level has started, and one frame then runs before each test.
 * The level stays frozen until a test sets Running, which decides whether the pulse holds or eases
 * back.
 */
using System.Numerics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class GoldTextTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly EconomyLevel _level;
    private readonly TextLabel _label;

    public GoldTextTests()
    {
        _level = new EconomyLevel(_host);
        _host.Preferences.SetInt(GameManager.PREFS_GOLD_KEY, 35);
        _level.Start();
        (_label, _) = _host.Engine.Objects.Create("GoldCounter").AddConfigured<TextLabel, GoldText>(static (label, counter) => counter._text = label);
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private float Scale => _label.Transform.LocalScale.X;

    [Fact]
    public void The_counter_shows_the_gold_and_a_change_shrinks_it_a_tenth_of_the_way_to_80_percent_per_frame()
    {
        Assert.Equal("35", _label.Text);
        Assert.Equal(1f, Scale);

        _level.Manager.Gold = 1234;
        Assert.Equal("1234", _label.Text);
        // Each frame covers a tenth of the remaining way to 0.8: 1 - 0.02 = 0.98, then 0.98 -
        // 0.018 = 0.962.
        _host.StepFrames(1);
        Assert.Equal(0.98f, Scale, 1e-6f);
        _host.StepFrames(1);
        Assert.Equal(0.98f + ((0.8f - 0.98f) * 0.1f), Scale, 1e-6f);
    }

    [Fact]
    public void While_frozen_the_pulse_holds_at_full_strength_and_once_running_it_eases_back_in_about_a_second()
    {
        _level.Manager.Gold = 36;
        // The gap shrinks to nine tenths per frame, so after 120 frames it is far below the
        // tolerance.
        _host.StepFrames(120);
        Assert.Equal(0.8f, Scale, 1e-3f);

        _level.Manager.Running = true;
        _host.StepSeconds(0.5f);
        Assert.InRange(Scale, 0.8f, 0.95f);
        _host.StepSeconds(1.5f);
        Assert.Equal(Vector3.One.X, Scale, 1e-3f);
    }
}
