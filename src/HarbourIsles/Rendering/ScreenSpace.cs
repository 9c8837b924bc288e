using System.Numerics;
using HarbourIsles.Engine.UI;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// Placement of screen widgets in the window: the engine measures from the bottom-left corner
/// (as the pointer does), the window library draws from the top-left one.
/// </summary>
internal static class ScreenSpace
{
    public static Rectangle ToWindow(ScreenRect rect, float screenHeight) =>
        new(rect.X, screenHeight - rect.Top, rect.Width, rect.Height);

    /// <summary>Where text of <paramref name="textSize"/> starts in a window rectangle: aligned across, centred up and down, on whole pixels.</summary>
    public static Vector2 TextPosition(Rectangle bounds, Vector2 textSize, TextAlignment alignment)
    {
        float x = alignment switch
        {
            TextAlignment.Left => bounds.X,
            TextAlignment.Right => bounds.X + bounds.Width - textSize.X,
            _ => bounds.X + ((bounds.Width - textSize.X) / 2f),
        };
        float y = bounds.Y + ((bounds.Height - textSize.Y) / 2f);
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
