using System.Runtime.InteropServices;

namespace HarbourIsles.Engine.Visuals;

/// <summary>One texture pixel: red, green, blue and alpha as bytes, laid out in that order.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct PixelColor(byte R, byte G, byte B, byte A)
{
    /// <summary>Rounds each channel to the nearest of 256 steps; channels outside 0..1 are clamped and NaN counts as 0.</summary>
    public static PixelColor FromColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
