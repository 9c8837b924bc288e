/*
 * Checks how Texture stores, bounds and publishes its pixels, and how PixelColor turns float
 * channels into bytes. Writes land in the pixel array at once, while the version moves only when
 * MarkChanged is called.
 */
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Visuals;

public sealed class TextureTests
{
    /// <summary>
    /// The index is y * width + x: in a texture 3 wide, (2, 1) is 1 * 3 + 2 = 5 and (0, 1) is 3.
    /// Untouched pixels stay at zero in all four channels.
    /// </summary>
    [Fact]
    public void Pixels_are_kept_row_after_row_from_the_first_and_shown_after_apply()
    {
        var texture = new Texture(3, 2);
        texture.SetPixel(2, 1, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        Assert.Equal(0, texture.Version);

        texture.MarkChanged();

        Assert.Equal(1, texture.Version);
        Assert.Equal(new PixelColor(255, 0, 0, 255), texture.Pixels[5]);
        Assert.Equal(new PixelColor(0, 0, 255, 255), texture.Pixels[3]);
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        Assert.Equal(new PixelColor(0, 0, 0, 0), texture.Pixels[0]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(0, -1)]
    public void Pixels_outside_the_texture_are_refused(int x, int y)
    {
        var texture = new Texture(3, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -2)]
    public void A_texture_needs_at_least_one_pixel_each_way(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(width, height));
    }

    [Fact]
    public void A_texture_too_large_to_count_is_refused()
    {
        // 70,000 * 70,000 is 4,900,000,000, beyond the largest int, 2,147,483,647.
        Assert.Throws<OverflowException>(() => new Texture(70_000, 70_000));
    }

    [Fact]
    public void Set_pixels_needs_one_colour_per_pixel()
    {
        var texture = new Texture(2, 2);

        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
        texture.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        // The third colour has index 2, which is (0, 1) when the width is 2.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
    }

    [Fact]
    public void Colours_become_bytes_clamped_and_rounded()
    {
        // 1.5 clamps to 255, -0.2 and NaN become 0, and 0.5 * 255 = 127.5 rounds up to 128.
        Assert.Equal(new PixelColor(255, 0, 0, 128), PixelColor.FromColor(new Color(1.5f, -0.2f, float.NaN, 0.5f)));
    }
}
