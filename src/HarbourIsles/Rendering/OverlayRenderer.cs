using System.Numerics;
using HarbourIsles.Engine;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The 2D layer over the scene: the active scene's name as a title at the top centre, the boxes of
/// the immediate-mode overlay from the top-left corner down, a status line (frame statistics) at the
/// bottom right when one is set, and a scene's build error if it had one.
/// </summary>
internal sealed unsafe class OverlayRenderer
{
    private const float TitleSize = 26f;
    private const float BoxTextSize = 18f;
    private const float Margin = 10f;
    private const float BoxPadding = 6f;
    private const float RowGap = 4f;

    private static readonly Color TitleColor = new(255, 255, 255, 255);
    private static readonly Color ShadowColor = new(0, 40, 70, 120);
    private static readonly Color BoxColor = new(0, 0, 0, 150);
    private static readonly Color BoxTextColor = new(255, 255, 255, 255);
    private static readonly Color ErrorBackColor = new(90, 0, 0, 200);
    private static readonly Color ErrorTextColor = new(255, 210, 210, 255);

    private readonly Utf8Scratch _text = new();
    private readonly GameFont _font;

    public OverlayRenderer(GameFont font)
    {
        _font = font;
    }

    /// <summary>Shown at the bottom right when set; the caller keeps the string (and formats it only when it changes).</summary>
    public string? StatusLine { get; set; }

    public void Draw(GameEngine engine, int width, int height)
    {
        DrawTitle(engine.Scenes.ActiveSceneName, width);
        DrawBoxes(engine);
        if (StatusLine is { Length: > 0 } status)
            DrawStatus(status, width, height);
        if (engine.Scenes.LastLoadError is { } error)
            DrawError(error, height);
    }

    private void DrawTitle(string title, int width)
    {
        var font = _font.Font;
        float spacing = _font.SpacingFor(TitleSize);
        fixed (byte* text = _text.Encode(title))
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, TitleSize, spacing);
            var position = new Vector2(MathF.Round((width - size.X) / 2f), Margin);
            Raylib.DrawTextEx(font, (sbyte*)text, position + new Vector2(0f, 2f), TitleSize, spacing, ShadowColor);
            Raylib.DrawTextEx(font, (sbyte*)text, position, TitleSize, spacing, TitleColor);
        }
    }

    private void DrawBoxes(GameEngine engine)
    {
        var commands = engine.Gui.Commands;
        float rowHeight = BoxTextSize + (2f * BoxPadding) + RowGap;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            float y = Margin + (command.Row * rowHeight);
            DrawBox(command.Text ?? string.Empty, new Vector2(Margin, y), BoxColor, BoxTextColor, alignRight: false);
        }
    }

    private void DrawStatus(string status, int width, int height)
    {
        float y = height - Margin - BoxTextSize - (2f * BoxPadding);
        DrawBox(status, new Vector2(width - Margin, y), BoxColor, BoxTextColor, alignRight: true);
    }

    private void DrawError(string error, int height)
    {
        float y = height - Margin - BoxTextSize - (2f * BoxPadding);
        DrawBox(error, new Vector2(Margin, y), ErrorBackColor, ErrorTextColor, alignRight: false);
    }

    /// <summary>A text in a dark box whose top-left corner (or top-right, when aligned right) is at <paramref name="corner"/>.</summary>
    private void DrawBox(string content, Vector2 corner, Color back, Color fore, bool alignRight)
    {
        var font = _font.Font;
        float spacing = _font.SpacingFor(BoxTextSize);
        fixed (byte* text = _text.Encode(content))
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, BoxTextSize, spacing);
            float boxWidth = size.X + (2f * BoxPadding);
            float x = alignRight ? corner.X - boxWidth : corner.X;
            var box = new Rectangle(x, corner.Y, boxWidth, BoxTextSize + (2f * BoxPadding));
            Raylib.DrawRectangleRounded(box, 0.3f, 4, back);
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x + BoxPadding), MathF.Round(corner.Y + BoxPadding)), BoxTextSize, spacing, fore);
        }
    }
}
