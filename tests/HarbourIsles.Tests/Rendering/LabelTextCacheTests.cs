/*
 * Checks the cache that keeps each label's text as NUL-terminated UTF-8 between passes. Get
 * returns a label's entry, encoding again when the string has changed, and EndPass closes the pass
 * and drops the entries not asked for during it.
 */
using System.Text;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class LabelTextCacheTests
{
    [Fact]
    public void A_label_is_encoded_again_only_when_it_holds_another_string()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.Objects.Create("Gold").Add<TextLabel>();
        var cache = new LabelTextCache();

        label.ShowInteger(120);
        var first = cache.Get(label);
        // Records a measurement by hand, so that its survival or loss shows whether the entry was
        // reused or reset.
        first.SetMeasured(24f, new(40f, 24f));
        cache.EndPass();
        label.ShowInteger(120);
        var again = cache.Get(label);
        cache.EndPass();

        // The same string keeps its bytes, its buffer and its measurement.
        Assert.Same(first, again);
        Assert.Same(label.Text, again.Source);
        Assert.Equal(24f, again.MeasuredFontSize);
        Assert.Equal("120", Decode(again));

        label.Text = "金币 1500";
        var changed = cache.Get(label);
        Assert.Equal("金币 1500", Decode(changed));
        // NaN marks the text as not yet measured, since the old size belonged to the old string.
        Assert.True(float.IsNaN(changed.MeasuredFontSize));

        // A longer text than the buffer holds grows it; the end stays NUL-terminated.
        label.Text = new string('x', 100);
        Assert.Equal(label.Text, Decode(cache.Get(label)));
    }

    [Fact]
    public void Labels_not_drawn_in_a_pass_are_dropped_when_it_ends()
    {
        using var host = new HeadlessHost();
        var shown = host.Engine.Objects.Create("Shown").Add<TextLabel>();
        var hidden = host.Engine.Objects.Create("Hidden").Add<TextLabel>();
        var cache = new LabelTextCache();

        cache.Get(shown);
        cache.Get(hidden);
        cache.EndPass();
        Assert.Equal(2, cache.Count);

        // Only one label is asked for in this second pass, so the other goes when it ends.
        var kept = cache.Get(shown);
        cache.EndPass();
        Assert.Equal(1, cache.Count);
        Assert.Same(kept, cache.Get(shown));
    }

    private static string Decode(CachedLabelText text)
    {
        // The buffer may be longer than the text, so decoding stops at the first NUL; with none,
        // the negative length would make GetString throw.
        int end = Array.IndexOf(text.Utf8, (byte)0);
        return Encoding.UTF8.GetString(text.Utf8, 0, end);
    }
}
