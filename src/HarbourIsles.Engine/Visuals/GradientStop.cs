namespace HarbourIsles.Engine.Visuals;

/// <summary>A colour at one place of a <see cref="Gradient"/>, from 0 to 1. Plain fields, so scene data can fill it by name.</summary>
public struct GradientStop
{
    public float Position;
    public Color Color;

    public GradientStop(float position, Color color)
    {
        Position = position;
        Color = color;
    }
}
