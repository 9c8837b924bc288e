/*
 * Checks where a UiRect lands on the screen, alone or inside a parent rectangle, and which points
 * it contains. MakeRect builds each rectangle on a fresh object of the headless host, and the
 * tests compare its screen rectangle with values worked out by hand.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Engine.Tests.UI;

public sealed class UiRectTests : IDisposable
{
    // The host's default screen is 1280 × 720 pixels.
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private UiRect MakeRect(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, HarbourIsles.Engine.Scenes.SceneObject? parent = null)
    {
        var obj = parent is null ? _host.Engine.Objects.Create("rect") : _host.Engine.Objects.CreateChild(parent, "rect");
        var rect = obj.Add<UiRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// The corner is anchor times screen size, plus position, minus pivot times rectangle size.
    /// Centred, x is 640 - 50 = 590 and y is 360 - 50 = 310; in the third case x is 1280 - 10 - 100
    /// = 1170.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 590f, 310f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 10f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 1170f, 610f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 620f)]
    public void Anchor_pivot_and_anchored_position_place_the_rectangle_on_the_screen(
        float anchorX, float anchorY, float pivotX, float pivotY, float x, float y, float expectedX, float expectedY)
    {
        var rect = MakeRect(new(anchorX, anchorY), new(pivotX, pivotY), new(x, y), new(100f, 100f));

        Assert.Equal(new ScreenRect(expectedX, expectedY, 100f, 100f), rect.GetScreenRect());
    }

    [Fact]
    public void A_child_rectangle_is_anchored_in_its_parent_rectangle_and_hit_tests_there()
    {
        var panel = MakeRect(new(0f, 0f), new(0f, 0f), new(100f, 100f), new(400f, 200f));
        var close = MakeRect(new(1f, 1f), new(1f, 1f), Vector2.Zero, new(50f, 40f), panel.SceneObject);

        // The panel spans 100 to 500 by 100 to 300. Anchor and pivot of 1 align the far corners,
        // so the child begins at 500 - 50 = 450 and 300 - 40 = 260.
        Assert.Equal(new ScreenRect(450f, 260f, 50f, 40f), close.GetScreenRect());
        Assert.True(close.ContainsScreenPoint(new Vector2(475f, 280f)));
        Assert.True(close.ContainsScreenPoint(new Vector2(500f, 300f)));
        Assert.False(close.ContainsScreenPoint(new Vector2(449f, 280f)));
    }
}
