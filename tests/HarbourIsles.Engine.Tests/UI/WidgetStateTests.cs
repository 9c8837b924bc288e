/*
 * Checks the values that widgets hold and derive: limits on fill and opacity, opacity multiplied
 * down the hierarchy, image tint, cached integer text, and what a copied template keeps. Each test
 * adds the widgets to objects of a fresh headless host, sets properties and reads the results back
 * without stepping a frame.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.UI;

public sealed class WidgetStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// NaN needs a rule of its own, since its comparisons are false and an ordinary clamp lets it
    /// through; here it must become 0. Infinity clamps to 1 like any value that is too large.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_and_panel_alpha_stay_within_0_to_1(float given, float expected)
    {
        var obj = Engine.Objects.Create("bar");
        var image = obj.Add<Image>();
        var panel = obj.Add<PanelOpacity>();

        image.FillAmount = given;
        panel.Alpha = given;

        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(expected, panel.Alpha);
    }

    [Fact]
    public void Nested_panels_multiply_their_opacity_and_a_disabled_panel_counts_as_opaque()
    {
        var outer = Engine.Objects.Create("UiCanvas_ChestPanel");
        var inner = Engine.Objects.CreateChild(outer, "Content");
        var leaf = Engine.Objects.CreateChild(inner, "Txt");
        outer.Add<PanelOpacity>().Alpha = 0.5f;
        var innerPanel = inner.Add<PanelOpacity>();
        innerPanel.Alpha = 0.4f;

        // The leaf has no panel itself, so its opacity comes from its ancestors: 0.5 × 0.4 = 0.2.
        // With the inner panel disabled that factor counts as 1, which leaves 0.5.
        Assert.Equal(0.2f, PanelOpacity.EffectiveAlphaOf(leaf), 5);
        innerPanel.Enabled = false;
        Assert.Equal(0.5f, PanelOpacity.EffectiveAlphaOf(leaf), 5);
    }

    [Fact]
    public void A_sprites_colour_tints_the_image()
    {
        var image = Engine.Objects.Create("icon").Add<Image>();
        image.Color = new Color(1f, 0.5f, 1f, 0.5f);
        Assert.Equal(image.Color, image.DrawColor);

        // Image and sprite colours multiply channel by channel, alpha included: green is 0.5 × 1
        // and alpha 0.5 × 1. Without a sprite the image colour is used unchanged, as checked
        // above.
        image.Sprite = new Sprite { Name = "coin", Color = new Color(0.5f, 1f, 0f, 1f) };
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), image.DrawColor);
    }

    [Fact]
    public void Showing_an_integer_formats_only_when_the_number_or_the_text_changed()
    {
        var label = Engine.Objects.Create("GoldText").Add<TextLabel>();

        label.ShowInteger(-1250);
        var first = label.Text;
        label.ShowInteger(-1250);
        Assert.Equal("-1250", first);
        Assert.Same(first, label.Text);

        // Writing the text directly must make the label forget the number it last showed. If it
        // compared numbers alone, showing -1250 again would be skipped and "other" would stay.
        label.Text = "other";
        label.ShowInteger(-1250);
        Assert.Equal("-1250", label.Text);
        label.ShowInteger(7);
        Assert.Equal("7", label.Text);
    }

    [Fact]
    public void Copies_of_a_template_keep_the_widgets_configuration_but_not_click_listeners()
    {
        var template = Engine.Objects.CreateTemplate("panel");
        var image = template.Add<Image>();
        image.FillAmount = 0.3f;
        image.Color = Color.Red;
        var label = template.Add<TextLabel>();
        label.Text = "Gold";
        label.Alignment = TextAlignment.Right;
        template.Add<PanelOpacity>().Alpha = 0.6f;
        var rect = template.Add<UiRect>();
        rect.AnchoredPosition = new Vector2(4f, 5f);
        var button = template.Add<Button>();
        button.Interactable = false;
        // Gives the template a listener, so that the count of 0 on the copy shows it was left out
        // and not merely absent from the start.
        button.Clicked += () => { };

        var copy = Engine.Objects.CopyTemplate(template);

        Assert.Equal(0.3f, copy.Get<Image>()!.FillAmount);
        Assert.Equal(Color.Red, copy.Get<Image>()!.Color);
        Assert.Equal("Gold", copy.Get<TextLabel>()!.Text);
        Assert.Equal(TextAlignment.Right, copy.Get<TextLabel>()!.Alignment);
        Assert.Equal(0.6f, copy.Get<PanelOpacity>()!.Alpha);
        Assert.Equal(new Vector2(4f, 5f), copy.Get<UiRect>()!.AnchoredPosition);
        Assert.False(copy.Get<Button>()!.Interactable);
        Assert.Equal(0, copy.Get<Button>()!.ClickListenerCount);
    }
}
