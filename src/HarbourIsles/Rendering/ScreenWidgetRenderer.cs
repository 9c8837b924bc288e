using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.UI;
using Raylib_cs;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Rendering;

/// <summary>
/// Draws the screen widgets over the 3D pass: images as rounded rectangles (a partial fill cut off
/// at its share from the left) and labels in the game's font, both at the screen's
/// <see cref="UiScale"/>. World-pinned labels go first and the screen's own interface over them;
/// before that, each pinned label is faded as <see cref="WorldLabelClearance"/> decides.
/// </summary>
internal sealed unsafe class ScreenWidgetRenderer
{
    // A corner gets a segment for about every three pixels of its radius: smooth at any size, few triangles.
    private const float PixelsPerCornerSegment = 3f;
    private const int MinimumCornerSegments = 4;
    private const int MaximumCornerSegments = 16;

    // Below this a faded label is not drawn at all.
    private const float LeastDrawnVisibility = 0.004f;

    private List<ScreenWidgetItem> _items = new();
    private List<WorldLabelGroup> _groups = new();
    private readonly List<Rectangle> _interface = new(16);
    private readonly LabelTextCache _texts = new();
    private readonly GameFont _font;

    public ScreenWidgetRenderer(GameFont font)
    {
        _font = font;
    }

    /// <param name="title">The window rectangle of the overlay's title, which labels keep clear of too; empty for none.</param>
    /// <param name="items">The frame's widgets as <see cref="ScreenWidgetCollector"/> finds them.</param>
    /// <param name="groups">Their world-pinned groups, which this pass places and fades.</param>
    public void Draw(GameEngine engine, Rectangle title, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        _items = items;
        _groups = groups;
        float scale = UiScale.Of(engine);
        FindInterface(title, scale);
        WorldLabelClearance.Apply(engine, CaptainBody.Find(), _groups, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_interface));

        for (int pass = 0; pass < 2; pass++)
        {
            bool pinned = pass == 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.IsPinnedToWorld != pinned)
                    continue;
                if (pinned)
                {
                    var group = _groups[item.Group];
                    float visibility = group.Anchor.Visibility;
                    if (visibility < LeastDrawnVisibility)
                        continue;
                    var bounds = item.Bounds;
                    item = item with
                    {
                        Bounds = bounds with { X = bounds.X + group.Shift.X, Y = bounds.Y + group.Shift.Y },
                        Color = item.Color with { A = item.Color.A * MathF.Min(visibility, 1f) },
                    };
                }
                if (item.Widget is TextLabel label)
                    DrawText(item, label, scale);
                else
                    DrawImage(item, scale);
            }
        }
        _texts.EndPass();
    }

    /// <summary>The window rectangles of the interface this frame: its panels, the letters of its labels and the title.</summary>
    private void FindInterface(Rectangle title, float scale)
    {
        _interface.Clear();
        if (title.Width > 0f && title.Height > 0f)
            _interface.Add(title);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.IsPinnedToWorld || item.Color.A < WorldLabelClearance.LeastBlockingAlpha)
                continue;
            if (item.Widget is TextLabel label)
            {
                var text = Measure(label, scale);
                var position = ScreenSpace.TextPosition(item.Bounds, text.MeasuredSize, label.Alignment);
                _interface.Add(new Rectangle(position, text.MeasuredSize));
            }
            else
            {
                _interface.Add(item.Bounds);
            }
        }
    }

    private static void DrawImage(in ScreenWidgetItem item, float scale)
    {
        var bounds = item.Bounds;
        var color = GlSpace.Color(item.Color);
        float radius = Math.Min(item.Widget is Image image ? image.CornerRadius * scale : 0f, 0.5f * Math.Min(bounds.Width, bounds.Height));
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

    /// <summary>The label's text, encoded and measured at its size on this screen.</summary>
    private CachedLabelText Measure(TextLabel label, float scale)
    {
        float fontSize = label.FontSize * scale;
        var text = _texts.Get(label);
        if (text.MeasuredFontSize != fontSize)
        {
            fixed (byte* utf8 = text.Utf8)
                text.SetMeasured(fontSize, Raylib.MeasureTextEx(_font.Font, (sbyte*)utf8, fontSize, _font.SpacingFor(fontSize)));
        }
        return text;
    }

    private void DrawText(in ScreenWidgetItem item, TextLabel label, float scale)
    {
        var text = Measure(label, scale);
        float fontSize = text.MeasuredFontSize;
        Vector2 position = ScreenSpace.TextPosition(item.Bounds, text.MeasuredSize, label.Alignment);
        fixed (byte* utf8 = text.Utf8)
            Raylib.DrawTextEx(_font.Font, (sbyte*)utf8, position, fontSize, _font.SpacingFor(fontSize), GlSpace.Color(item.Color));
    }
}
