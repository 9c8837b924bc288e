using System.Numerics;

namespace HarbourIsles.Engine.Mathematics;

/// <summary>The world's axes (+X right, +Y up, +Z forward) and the screen's up direction, by name.</summary>
public static class Axes
{
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>Up on the screen, whose origin is the bottom-left corner.</summary>
    public static readonly Vector2 ScreenUp = new(0f, 1f);
}
