using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>Paints a terrain's noise square through a colour gradient: low ground at 0, high ground at 1.</summary>
public sealed class ProceduralTexture : Asset
{
    /// <summary>Colours over heights 0 to 1; none paints white.</summary>
    [Config] public Gradient? _gradient = new();

    /// <summary>A noise.Size × noise.Size texture whose pixel (x, y) is the gradient at the height of grid point (x, y), clamped into [0, 1].</summary>
    public Texture Generate(Noise noise)
    {
        ArgumentNullException.ThrowIfNull(noise);
        int size = noise.Size;
        var texture = new Texture(size, size) { Name = Name };
        var gradient = _gradient ?? new Gradient();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, gradient.Evaluate(Math.Clamp(noise.Generate(x, y), 0f, 1f)));
        }
        texture.MarkChanged();
        return texture;
    }
}
