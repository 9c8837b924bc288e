/*
 * Checks two small interface components: one colours an image from a list, the other writes an
 * image's fill as a percentage. MakeSwap and MakeFillNumber build the objects; the tests then
 * change an input, step frames and read the image, the label or the log. Bad setups must be
 * reported in the log while the image or text stays as it was.
 */
using System.Globalization;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class FeedbackComponentTests : IDisposable
{
    private static readonly Color[] Palette = { Color.Red, Color.Green, Color.Blue };

    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ImageColorSwap_shows_its_start_colour_when_it_first_runs_and_swaps_on_request()
    {
        var (swap, image) = MakeSwap(startColor: 1);
        // The image is still white after the component is added; the start colour arrives only
        // with the first frame.
        Assert.Equal(Color.White, image.Color);

        _host.StepFrames(1);
        Assert.Equal(Color.Green, image.Color);

        swap.SetColor(2);
        Assert.Equal(Color.Blue, image.Color);
        swap.SetColor(0);
        Assert.Equal(Color.Red, image.Color);
    }

    /// <summary>
    /// The palette has the indices 0 to 2, so these are the nearest invalid values on both sides.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ImageColorSwap_asked_for_a_colour_it_does_not_have_says_so_and_keeps_the_colour(int index)
    {
        var (swap, image) = MakeSwap(startColor: 2);
        _host.StepFrames(1);

        swap.SetColor(index);

        Assert.Equal(Color.Blue, image.Color);
        Assert.True(_host.Log.Contains($"ImageColorSwap on 'Swatch' has no colour {index} (it has 3); the colour stays."));
    }

    [Fact]
    public void ImageColorSwap_with_a_start_index_outside_its_list_or_no_image_reports_it_and_goes_on()
    {
        // Both faulty objects run in the same frames, so the report of one must not keep the other
        // from reporting.
        MakeSwap(startColor: 7);
        var bare = _host.Engine.Objects.Create("Bare");
        bare.Add<ImageColorSwap>();

        _host.StepFrames(2);

        Assert.True(_host.Log.Contains("ImageColorSwap on 'Swatch' has no colour 7 (it has 3); the colour stays."));
        Assert.True(_host.Log.Contains("ImageColorSwap on 'Bare' has no image to colour."));
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 12.5 shows 12, 37.5 shows 38 and 62.5 shows 62. The
    /// rows 0.994 and 0.996 lie on either side of the step from 99 to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.004f, "0")]
    [InlineData(0.125f, "12")]
    [InlineData(0.375f, "38")]
    [InlineData(0.625f, "62")]
    [InlineData(0.3333f, "33")]
    [InlineData(0.5f, "50")]
    [InlineData(0.994f, "99")]
    [InlineData(0.996f, "100")]
    [InlineData(1f, "100")]
    public void FillValueNumber_shows_the_fill_as_a_whole_percentage(float fill, string shown)
    {
        var (_, image, label) = MakeFillNumber();
        image.FillAmount = fill;

        _host.StepFrames(1);

        Assert.Equal(shown, label.Text);
        Assert.Equal((fill * 100f).ToString("F0", CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void FillValueNumber_follows_the_fill_and_keeps_its_text_while_the_number_stays_the_same()
    {
        var (_, image, label) = MakeFillNumber();
        image.FillAmount = 0.501f;
        _host.StepFrames(1);
        string first = label.Text;

        image.FillAmount = 0.503f;
        _host.StepFrames(1);
        // 50.1 and 50.3 both show as 50. Comparing references rather than text shows that the
        // label keeps its string and gets no newly built one.
        Assert.Same(first, label.Text);

        image.FillAmount = 0.75f;
        _host.StepFrames(1);
        Assert.Equal("75", label.Text);
    }

    [Fact]
    public void FillValueNumber_without_a_target_image_reports_it_once_and_leaves_the_text()
    {
        var counter = _host.Engine.Objects.Create("Counter");
        var label = counter.Add<TextLabel>();
        label.Text = "--";
        counter.Add<FillValueNumber>();

        _host.StepFrames(5);

        Assert.Equal("--", label.Text);
        // Five frames have run, so a report on every frame would fail here.
        Assert.Single(_host.Log.Texts, "FillValueNumber on 'Counter' has no target image; its number is not shown.");
    }

    /// <summary>
    /// The palette and start index are set in the callback, before the component first runs and
    /// uses them.
    /// </summary>
    private (ImageColorSwap Swap, Image Image) MakeSwap(int startColor)
    {
        var (image, swap) = _host.Engine.Objects.Create("Swatch").AddConfigured<Image, ImageColorSwap>((_, swap) =>
        {
            swap._colors = Palette;
            swap._startColor = startColor;
        });
        return (swap, image);
    }

    /// <summary>
    /// The image and the label sit on different objects, so the number can find its image only
    /// through TargetImage. Setting it after adding is early enough because the fill is read when
    /// frames are stepped.
    /// </summary>
    private (FillValueNumber Number, Image Image, TextLabel Label) MakeFillNumber()
    {
        var bar = _host.Engine.Objects.Create("Bar").Add<Image>();
        var counter = _host.Engine.Objects.Create("Counter");
        var label = counter.Add<TextLabel>();
        var number = counter.Add<FillValueNumber>();
        number.TargetImage = bar;
        return (number, bar, label);
    }
}
