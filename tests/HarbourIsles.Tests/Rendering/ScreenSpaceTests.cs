/*
 * Pins down the arithmetic of ScreenSpace, which places interface rectangles in the window and
 * text inside them. Both methods are called with plain numbers, so no host or open window is
 * needed.
 */
using System.Numerics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Rendering;
using Raylib_cs;

namespace HarbourIsles.Tests.Rendering;

public class ScreenSpaceTests
{
    /// <summary>
    /// The top edge is screenHeight - y - height, with X and the size unchanged. For the last case
    /// that is 100 - (-20) - 40 = 80, so 20 of the 40 pixels fall below the screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 720f, 0f, 670f)]      // bottom-left corner
    [InlineData(20f, 670f, 100f, 50f, 720f, 20f, 0f)]    // top-left corner
    [InlineData(0f, 0f, 1280f, 720f, 720f, 0f, 0f)]      // the whole screen
    [InlineData(10f, -20f, 30f, 40f, 100f, 10f, 80f)]    // hanging below the screen
    public void Rectangles_measured_from_the_bottom_are_placed_from_the_top(
        float x, float y, float width, float height, float screenHeight, float expectedX, float expectedY)
    {
        var window = ScreenSpace.ToWindow(new ScreenRect(x, y, width, height), screenHeight);

        Assert.Equal(new Rectangle(expectedX, expectedY, width, height), window);
    }

    /// <summary>
    /// The spare width is 200 - 60 = 140: none of it goes before left-aligned text, half before
    /// centred, all before right-aligned. Vertically it is 200 + (50 - 20) / 2 = 215 in each case.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 100f, 215f)]
    [InlineData(TextAlignment.Center, 170f, 215f)]
    [InlineData(TextAlignment.Right, 240f, 215f)]
    public void Text_is_aligned_across_and_centred_up_and_down_on_whole_pixels(TextAlignment alignment, float expectedX, float expectedY)
    {
        var bounds = new Rectangle(100f, 200f, 200f, 50f);

        var position = ScreenSpace.TextPosition(bounds, new Vector2(60f, 20f), alignment);

        Assert.Equal(new Vector2(expectedX, expectedY), position);
    }

    [Fact]
    public void Text_wider_than_its_rectangle_overhangs_both_sides_evenly_when_centred()
    {
        // The spare width is negative here and is not clamped: 100 + (40 - 80) / 2 = 80, which is
        // 20 pixels over on either side.
        var position = ScreenSpace.TextPosition(new Rectangle(100f, 0f, 40f, 20f), new Vector2(80f, 20f), TextAlignment.Center);

        Assert.Equal(new Vector2(80f, 0f), position);
    }
}
