using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// Colours along [0, 1]: stops at positions, blended linearly between neighbouring stops and held
/// flat before the first and after the last. A plain record, so scene data holds and copies it by value.
/// Stops need not be in order; two stops at one position make a hard edge, the earlier of them in
/// <see cref="Stops"/> showing below it and the later above.
/// </summary>
public sealed class Gradient
{
    [Config] public GradientStop[] Stops = [];

    public Gradient()
    {
    }

    public Gradient(params GradientStop[] stops)
    {
        Stops = stops;
    }

    /// <summary>The colour at <paramref name="t"/>, clamped into [0, 1] (NaN counts as 0); white for a gradient without stops.</summary>
    public Color Evaluate(float t)
    {
        var stops = Stops;
        if (stops is null || stops.Length == 0)
            return Color.White;
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);

        int below = -1;
        int above = -1;
        for (int i = 0; i < stops.Length; i++)
        {
            float position = stops[i].Position;
            if (position <= t && (below < 0 || position >= stops[below].Position))
                below = i;
            if (position >= t && (above < 0 || position < stops[above].Position))
                above = i;
        }
        if (below < 0)
            return stops[above].Color;
        if (above < 0)
            return stops[below].Color;

        var from = stops[below];
        var to = stops[above];
        float span = to.Position - from.Position;
        if (!(span > 0f))
            return from.Color;
        return Color.Lerp(from.Color, to.Color, (t - from.Position) / span);
    }
}
