/*
 * Checks that the texture painter turns noise heights into pixels by clamping them to 0..1 and
 * looking them up in a gradient. The texture is as wide and high as the noise size, with pixels
 * stored row by row.
 */
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual.Terrain;

public sealed class ProceduralTextureTests
{
    [Fact]
    public void Paints_each_grid_point_of_the_noise_square_through_the_gradient()
    {
        var gradient = new Gradient(new GradientStop(0f, Color.Blue), new GradientStop(0.6f, Color.Yellow), new GradientStop(1f, Color.Green));
        var painter = new ProceduralTexture { _gradient = gradient };
        var noise = TerrainRecords.Noise(octaves: 3, scale: 0.5f, size: 16, radius: 8f);
        // A seed moves x and y in opposite directions, so a swapped pixel order would show.
        noise.Seed = 7;

        var texture = painter.Generate(noise);

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.Equal(1, texture.Version);
        int blue = 0;
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                var expected = PixelColor.FromColor(gradient.Evaluate(Math.Clamp(noise.Generate(x, y), 0f, 1f)));
                Assert.Equal(expected, texture.Pixels[(y * 16) + x]);
                if (expected == PixelColor.FromColor(Color.Blue))
                    blue++;
            }
        }
        // The border lies at the bottom of the gradient, the middle above it.
        Assert.Equal(PixelColor.FromColor(Color.Blue), texture.Pixels[0]);
        // Row 0 and column 0 together hold 16 + 16 − 1 = 31 points, pulled far below 0 and so
        // clamped to blue. The upper bound of 255 out of 256 demands at least one pixel of another
        // colour.
        Assert.InRange(blue, 31, 255);
    }

    [Fact]
    public void Without_a_gradient_the_texture_is_white()
    {
        var texture = new ProceduralTexture { _gradient = null }.Generate(TerrainRecords.Noise(size: 3));

        // Index 4 is the centre of the 3 × 3 texture.
        Assert.Equal(PixelColor.FromColor(Color.White), texture.Pixels[4]);
    }
}
