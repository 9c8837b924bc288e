using HarbourIsles.Engine.Scenes;
using Raylib_cs;
using EngineColor = HarbourIsles.Engine.Visuals.Color;

namespace HarbourIsles.Rendering;

/// <summary>
/// One screen widget to draw this frame, an image or a text label, in window pixels (origin top
/// left). The colour already carries the panel opacity; <paramref name="Fill"/> is the drawn share of
/// an image from the left. A label's text, size and alignment are read from it when it is drawn.
/// <paramref name="Group"/> is the widget's world-pinned subtree in the frame's group list, or
/// <see cref="ScreenInterface"/> for the screen's own interface.
/// </summary>
internal readonly record struct ScreenWidgetItem(Component Widget, Rectangle Bounds, EngineColor Color, float Fill, int Group = ScreenWidgetItem.ScreenInterface)
{
    public const int ScreenInterface = -1;

    public bool IsPinnedToWorld => Group != ScreenInterface;
}
