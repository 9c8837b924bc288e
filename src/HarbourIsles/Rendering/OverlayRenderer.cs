using System.Numerics;
using HarbourIsles.Engine;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The 2D layer over the scene: the active scene's name as a title at the top centre, the boxes of
/// the immediate-mode overlay from the top-left corner down, and a scene's build error if it had one.
/// </summary>
internal sealed unsafe class OverlayRenderer
{
    private const float TitleSize = 24f;
    private const float BoxTextSize = 20f;
    private const float Margin = 10f;
    private const float BoxPadding = 6f;
    private const float RowGap = 4f;

    private static readonly Color TitleColor = new(255, 255, 255, 255);
    private static readonly Color ShadowColor = new(0, 0, 0, 140);
    private static readonly Color BoxColor = new(0, 0, 0, 150);
    private static readonly Color BoxTextColor = new(255, 255, 255, 255);
    private static readonly Color ErrorBackColor = new(90, 0, 0, 200);
    private static readonly Color ErrorTextColor = new(255, 210, 210, 255);

    private readonly Utf8Scratch _text = new();
    private Font _font;

    /// <summary>Takes the library's built-in font, which the library itself releases with the window.</summary>
    public void Load() => _font = Raylib.GetFontDefault();

    public void Draw(GameEngine engine, int width, int height)
    {
        DrawTitle(engine.Scenes.ActiveSceneName, width);
        DrawBoxes(engine);
        if (engine.Scenes.LastLoadError is { } error)
            DrawError(error, height);
    }

    private void DrawTitle(string title, int width)
    {
        fixed (byte* text = _text.Encode(title))
        {
            var size = Raylib.MeasureTextEx(_font, (sbyte*)text, TitleSize, Spacing(TitleSize));
            var position = new Vector2(MathF.Round((width - size.X) / 2f), Margin);
            Raylib.DrawTextEx(_font, (sbyte*)text, position + new Vector2(2f, 2f), TitleSize, Spacing(TitleSize), ShadowColor);
            Raylib.DrawTextEx(_font, (sbyte*)text, position, TitleSize, Spacing(TitleSize), TitleColor);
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
            fixed (byte* text = _text.Encode(command.Text ?? string.Empty))
            {
                var size = Raylib.MeasureTextEx(_font, (sbyte*)text, BoxTextSize, Spacing(BoxTextSize));
                Raylib.DrawRectangleRec(new Rectangle(Margin, y, size.X + (2f * BoxPadding), BoxTextSize + (2f * BoxPadding)), BoxColor);
                Raylib.DrawTextEx(_font, (sbyte*)text, new Vector2(Margin + BoxPadding, y + BoxPadding), BoxTextSize, Spacing(BoxTextSize), BoxTextColor);
            }
        }
    }

    private void DrawError(string error, int height)
    {
        fixed (byte* text = _text.Encode(error))
        {
            var size = Raylib.MeasureTextEx(_font, (sbyte*)text, BoxTextSize, Spacing(BoxTextSize));
            float y = height - Margin - BoxTextSize - (2f * BoxPadding);
            Raylib.DrawRectangleRec(new Rectangle(Margin, y, size.X + (2f * BoxPadding), BoxTextSize + (2f * BoxPadding)), ErrorBackColor);
            Raylib.DrawTextEx(_font, (sbyte*)text, new Vector2(Margin + BoxPadding, y + BoxPadding), BoxTextSize, Spacing(BoxTextSize), ErrorTextColor);
        }
    }

    private static float Spacing(float size) => size / 10f;
}
