using System.Numerics;
using HarbourIsles.Engine.UI;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The widgets of one world-pinned subtree (a field's card, a yard's count, the captain's load) as
/// collected for a frame: the anchor that places them and the window rectangle round all of them.
/// <see cref="Shift"/> moves the whole group when it is drawn (the captain's labels step aside for
/// others; they hold no buttons, so presses need not follow the shift); <see cref="Bounds"/> is where
/// it is drawn, the shift included.
/// </summary>
internal record struct WorldLabelGroup(WorldAnchor Anchor, Rectangle Bounds, bool HasBounds)
{
    /// <summary>Window pixels the group is drawn away from where its anchor puts it.</summary>
    public Vector2 Shift { get; set; }

    /// <summary>The group hangs on the captain (his load), so it moves with him and never fades for him.</summary>
    public bool OnCaptain { get; set; }

    public void MoveBy(Vector2 offset)
    {
        Shift += offset;
        Bounds = Bounds with { X = Bounds.X + offset.X, Y = Bounds.Y + offset.Y };
    }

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
