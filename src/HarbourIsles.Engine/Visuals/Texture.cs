using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// A picture made at run time. Pixel (x, y) lies at texture coordinate ((x + 0.5) / width, (y + 0.5) / height):
/// row 0 is at coordinate 0, the end where a mesh's v = 0 samples. Pixels start fully transparent.
/// <para>Changes to the pixels reach the screen after <see cref="MarkChanged"/>, which bumps <see cref="Version"/>;
/// the host uploads the pixels as they are when it next sees a new version.</para>
/// </summary>
public sealed class Texture : Asset
{
    private readonly PixelColor[] _pixels;

    public Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new PixelColor[checked(width * height)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row after row from y = 0, each row from x = 0.</summary>
    public ReadOnlySpan<PixelColor> Pixels => _pixels;

    /// <summary>Counts the calls to <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels[IndexOf(x, y)].ToColor();

    public void SetPixel(int x, int y, Color color) => _pixels[IndexOf(x, y)] = PixelColor.FromColor(color);

    /// <summary>Sets every pixel, row after row from y = 0; needs exactly width × height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"A {Width} × {Height} texture takes {_pixels.Length} colours; {colors.Length} were given.", nameof(colors));
        for (int i = 0; i < colors.Length; i++)
            _pixels[i] = PixelColor.FromColor(colors[i]);
    }

    /// <summary>Marks the pixels as finished, so the host shows them.</summary>
    public void MarkChanged() => Version++;

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(x), x, $"The texture is {Width} pixels wide.");
        if ((uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(y), y, $"The texture is {Height} pixels high.");
        return (y * Width) + x;
    }
}
