using System.Numerics;

namespace HarbourIsles.Menus;

/// <summary>A rectangle of the host's menus in window pixels, origin top left, as they are drawn.</summary>
internal readonly record struct MenuRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}
