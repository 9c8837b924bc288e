using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The 2D layer over the scene: the active scene's title ("Level 1") at the top centre, the boxes of
/// the immediate-mode overlay from the top-left corner down, a status line (frame statistics) at the
/// bottom right when one is set, and a scene's build error if it had one. Sizes are layout units,
/// drawn at the screen's <see cref="UiScale"/> like the screen widgets.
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
    private static readonly Color ErrorBackColor = new(90, 0, 0, 225);
    private const float ErrorHeadingSize = 30f;
    private const float ErrorCardPadding = 24f;
    private const string ErrorHeading = "This level could not be opened";
    private const string ErrorHint = "The saved level stays as it was, so the next start does not open this one again. Close the window to leave.";

    // The last error wrapped, kept until the error or the window's width changes.
    private readonly List<string> _errorLines = new();
    private readonly List<string> _hintLines = new();
    private string? _wrappedError;
    private float _wrappedWidth;
    private static readonly Color ErrorTextColor = new(255, 210, 210, 255);

    private readonly Utf8Scratch _text = new();
    private readonly GameFont _font;

    // The sizes above at this frame's scale.
    private float _titleSize = TitleSize;
    private float _boxTextSize = BoxTextSize;
    private float _margin = Margin;
    private float _boxPadding = BoxPadding;
    private float _rowGap = RowGap;
    private float _errorHeadingSize = ErrorHeadingSize;
    private float _errorCardPadding = ErrorCardPadding;
    private Vector2 _titlePosition;
    private string _title = string.Empty;
    private Vector2 _titleMeasured;

    public OverlayRenderer(GameFont font)
    {
        _font = font;
    }

    /// <summary>Shown at the bottom right when set; the caller keeps the string (and formats it only when it changes).</summary>
    public string? StatusLine { get; set; }

    /// <summary>
    /// Sets this frame's scale and places the title; returns the window rectangle the title's letters
    /// cover (the screen widgets keep their world labels off it). Call before <see cref="Draw"/>.
    /// </summary>
    public Rectangle PlaceTitle(GameEngine engine, int width)
    {
        float scale = UiScale.Of(engine);
        _titleSize = TitleSize * scale;
        _boxTextSize = BoxTextSize * scale;
        _margin = Margin * scale;
        _boxPadding = BoxPadding * scale;
        _rowGap = RowGap * scale;
        _errorHeadingSize = ErrorHeadingSize * scale;
        _errorCardPadding = ErrorCardPadding * scale;
        string title = LevelTitle.Of(engine.Scenes.ActiveSceneName);
        _title = title;
        if (string.IsNullOrEmpty(title))
        {
            _titleMeasured = Vector2.Zero;
            return default;
        }
        fixed (byte* text = _text.Encode(title))
            _titleMeasured = Raylib.MeasureTextEx(_font.Font, (sbyte*)text, _titleSize, _font.SpacingFor(_titleSize));
        _titlePosition = new Vector2(MathF.Round((width - _titleMeasured.X) / 2f), _margin);
        // The shadow hangs two pixels under the letters.
        return new Rectangle(_titlePosition, _titleMeasured + new Vector2(0f, 2f));
    }

    /// <summary>Draws the title placed by <see cref="PlaceTitle"/>; it goes under the screen interface, so panels and stand-in adverts cover it.</summary>
    public void DrawTitle() => DrawTitle(_title);

    /// <summary>Draws the overlay's boxes, status line and error card over everything else.</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        DrawBoxes(engine);
        if (StatusLine is { Length: > 0 } status)
            DrawStatus(status, width, height);
        if (engine.Scenes.LastLoadError is { } error)
            DrawError(error, width, height);
    }

    private void DrawTitle(string title)
    {
        if (string.IsNullOrEmpty(title))
            return;
        var font = _font.Font;
        float spacing = _font.SpacingFor(_titleSize);
        fixed (byte* text = _text.Encode(title))
        {
            Raylib.DrawTextEx(font, (sbyte*)text, _titlePosition + new Vector2(0f, 2f), _titleSize, spacing, ShadowColor);
            Raylib.DrawTextEx(font, (sbyte*)text, _titlePosition, _titleSize, spacing, TitleColor);
        }
    }

    private void DrawBoxes(GameEngine engine)
    {
        var commands = engine.Gui.Commands;
        float rowHeight = _boxTextSize + (2f * _boxPadding) + _rowGap;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            float y = _margin + (command.Row * rowHeight);
            DrawBox(command.Text ?? string.Empty, new Vector2(_margin, y), BoxColor, BoxTextColor, alignRight: false);
        }
    }

    private void DrawStatus(string status, int width, int height)
    {
        float y = height - _margin - _boxTextSize - (2f * _boxPadding);
        DrawBox(status, new Vector2(width - _margin, y), BoxColor, BoxTextColor, alignRight: true);
    }

    /// <summary>
    /// A level that failed to build leaves nothing to play, so its error is a card in the middle of
    /// the screen, wrapped to the window, with what the player can do about it.
    /// </summary>
    private void DrawError(string error, int width, int height)
    {
        float scale = _boxTextSize / BoxTextSize;
        float maxLine = MathF.Max(200f * scale, MathF.Min(900f * scale, width - (4f * _errorCardPadding)));
        if (!ReferenceEquals(error, _wrappedError) || maxLine != _wrappedWidth)
            WrapError(error, maxLine);
        var font = _font.Font;
        float textSpacing = _font.SpacingFor(_boxTextSize);
        float headingSpacing = _font.SpacingFor(_errorHeadingSize);
        float lineHeight = _boxTextSize + _rowGap;
        float cardHeight = (2f * _errorCardPadding) + _errorHeadingSize + (2f * _rowGap) + ((_errorLines.Count + _hintLines.Count) * lineHeight) + _rowGap;
        float cardWidth = maxLine + (2f * _errorCardPadding);
        var card = new Rectangle(MathF.Round((width - cardWidth) / 2f), MathF.Round((height - cardHeight) / 2f), cardWidth, cardHeight);
        Raylib.DrawRectangleRounded(card, 0.08f, 6, ErrorBackColor);
        float x = card.X + _errorCardPadding;
        float y = card.Y + _errorCardPadding;
        fixed (byte* text = _text.Encode(ErrorHeading))
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x, y), _errorHeadingSize, headingSpacing, TitleColor);
        y += _errorHeadingSize + (2f * _rowGap);
        y = DrawLines(_errorLines, x, y, lineHeight, textSpacing, ErrorTextColor);
        DrawLines(_hintLines, x, y + _rowGap, lineHeight, textSpacing, TitleColor);
    }

    private float DrawLines(List<string> lines, float x, float y, float lineHeight, float spacing, Color color)
    {
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            fixed (byte* text = _text.Encode(lines[i]))
                Raylib.DrawTextEx(_font.Font, (sbyte*)text, new Vector2(x, y), _boxTextSize, spacing, color);
        }
        return y;
    }

    private void WrapError(string error, float maxLine)
    {
        _wrappedError = error;
        _wrappedWidth = maxLine;
        Wrap(error, maxLine, _errorLines);
        Wrap(ErrorHint, maxLine, _hintLines);
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="maxLine"/> at its spaces (a word longer than a line stands alone).</summary>
    private void Wrap(string content, float maxLine, List<string> lines)
    {
        lines.Clear();
        float spacing = _font.SpacingFor(_boxTextSize);
        var line = new System.Text.StringBuilder();
        foreach (string word in content.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            float candidateWidth;
            fixed (byte* text = _text.Encode(candidate))
                candidateWidth = Raylib.MeasureTextEx(_font.Font, (sbyte*)text, _boxTextSize, spacing).X;
            line.Clear();
            if (candidateWidth > maxLine && candidate.Length > word.Length)
            {
                lines.Add(candidate[..^(word.Length + 1)]);
                line.Append(word);
            }
            else
            {
                line.Append(candidate);
            }
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
    }

    /// <summary>A text in a dark box whose top-left corner (or top-right, when aligned right) is at <paramref name="corner"/>.</summary>
    private void DrawBox(string content, Vector2 corner, Color back, Color fore, bool alignRight)
    {
        var font = _font.Font;
        float spacing = _font.SpacingFor(_boxTextSize);
        fixed (byte* text = _text.Encode(content))
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, _boxTextSize, spacing);
            float boxWidth = size.X + (2f * _boxPadding);
            float x = alignRight ? corner.X - boxWidth : corner.X;
            var box = new Rectangle(x, corner.Y, boxWidth, _boxTextSize + (2f * _boxPadding));
            Raylib.DrawRectangleRounded(box, 0.3f, 4, back);
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x + _boxPadding), MathF.Round(corner.Y + _boxPadding)), _boxTextSize, spacing, fore);
        }
    }
}
