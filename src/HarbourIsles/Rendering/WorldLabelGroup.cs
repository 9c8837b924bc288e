using HarbourIsles.Engine.UI;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The widgets of one world-pinned subtree (a field's card, a yard's count, the captain's load) as
/// collected for a frame: the anchor that places them and the window rectangle round all of them.
/// </summary>
internal record struct WorldLabelGroup(WorldAnchor Anchor, Rectangle Bounds, bool HasBounds)
{
    public void Include(Rectangle bounds)
    {
        if (!HasBounds)
        {
            Bounds = bounds;
            HasBounds = true;
            return;
        }
        float left = MathF.Min(Bounds.X, bounds.X);
        float top = MathF.Min(Bounds.Y, bounds.Y);
        float right = MathF.Max(Bounds.X + Bounds.Width, bounds.X + bounds.Width);
        float bottom = MathF.Max(Bounds.Y + Bounds.Height, bounds.Y + bounds.Height);
        Bounds = new Rectangle(left, top, right - left, bottom - top);
    }
}
