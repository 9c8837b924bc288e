using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.UI;
using Raylib_cs;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Rendering;

/// <summary>
/// Draws the screen widgets over the 3D pass: images as rounded rectangles (a partial fill cut off
/// at its share from the left) and labels in the game's font.
/// </summary>
internal sealed unsafe class ScreenWidgetRenderer
{
    // A corner gets a segment for about every three pixels of its radius: smooth at any size, few triangles.
    private const float PixelsPerCornerSegment = 3f;
    private const int MinimumCornerSegments = 4;
    private const int MaximumCornerSegments = 16;

    private readonly List<ScreenWidgetItem> _items = new(64);
    private readonly LabelTextCache _texts = new();
    private readonly GameFont _font;

    public ScreenWidgetRenderer(GameFont font)
    {
        _font = font;
    }

    public void Draw(GameEngine engine)
    {
        ScreenWidgetCollector.Collect(engine, _items);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Widget is TextLabel label)
                DrawText(item, label);
            else
                DrawImage(item);
        }
        _texts.EndPass();
    }

    private static void DrawImage(in ScreenWidgetItem item)
    {
        var bounds = item.Bounds;
        var color = GlSpace.Color(item.Color);
        float radius = Math.Min(item.Widget is Image image ? image.CornerRadius : 0f, 0.5f * Math.Min(bounds.Width, bounds.Height));
        float roundness = radius > 0f ? Math.Min(1f, 2f * radius / Math.Min(bounds.Width, bounds.Height)) : 0f;
        int segments = Math.Clamp((int)MathF.Ceiling(radius / PixelsPerCornerSegment), MinimumCornerSegments, MaximumCornerSegments);
        if (item.Fill >= 1f)
        {
            Raylib.DrawRectangleRounded(bounds, roundness, segments, color);
            return;
        }

        // The whole shape is drawn through a window as wide as the fill, so a bar keeps its rounded left end and a straight cut.
        int fillWidth = (int)MathF.Round(bounds.Width * item.Fill);
        if (fillWidth <= 0)
            return;
        Raylib.BeginScissorMode((int)MathF.Floor(bounds.X), (int)MathF.Floor(bounds.Y), fillWidth, (int)MathF.Ceiling(bounds.Height) + 1);
        Raylib.DrawRectangleRounded(bounds, roundness, segments, color);
        Raylib.EndScissorMode();
    }

    private void DrawText(in ScreenWidgetItem item, TextLabel label)
    {
        float fontSize = label.FontSize;
        float spacing = _font.SpacingFor(fontSize);
        var font = _font.Font;
        var text = _texts.Get(label);
        fixed (byte* utf8 = text.Utf8)
        {
            if (text.MeasuredFontSize != fontSize)
                text.SetMeasured(fontSize, Raylib.MeasureTextEx(font, (sbyte*)utf8, fontSize, spacing));
            Vector2 position = ScreenSpace.TextPosition(item.Bounds, text.MeasuredSize, label.Alignment);
            Raylib.DrawTextEx(font, (sbyte*)utf8, position, fontSize, spacing, GlSpace.Color(item.Color));
        }
    }
}
