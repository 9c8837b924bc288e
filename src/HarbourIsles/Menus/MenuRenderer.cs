/*
 * Paints the menus in immediate mode: each call draws one whole view for the current frame and
 * keeps no menu state, reading focus, labels and volume from the PauseMenu it is given. DrawMenu
 * shows either the rows or the keys page, and DrawKeysOverlay reaches the same DrawKeysPage
 * without the backdrop. Text passes through DrawCentred or DrawText, which use the typeface that
 * Load brings in, so Load comes before any view with text. Later shapes cover earlier ones, so
 * each view goes from backdrop to panel to text.
 */
using System.Numerics;
using HarbourIsles.Rendering;
using Raylib_cs;

namespace HarbourIsles.Menus;

/// <summary>
/// Draws the host's menus over the finished scene with the window library: the pause button, the
/// pause menu and its keys page, the keys page alone (F1 in play) and the "Paused" card shown while
/// the window has lost focus. Everything is placed by <see cref="PauseMenuLayout"/>.
/// </summary>
internal sealed unsafe class MenuRenderer
{
    public const string PausedHint = "Come back to the window to go on.";
    public const string KeysOverlayHint = "F1 hides this page.";

    /// <summary>
    /// The fourth number is alpha: at 130 of 255 the backdrop covers about half, so the scene stays
    /// visible but dimmed.
    /// </summary>
    private static readonly Color Backdrop = new(6, 18, 32, 130);
    private static readonly Color PanelColor = new(18, 38, 60, 236);
    private static readonly Color RowColor = new(255, 255, 255, 34);
    private static readonly Color FocusColor = new(255, 140, 64, 255);
    private static readonly Color TextColor = new(255, 255, 255, 255);
    private static readonly Color DimTextColor = new(190, 208, 226, 255);
    private static readonly Color KeyColor = new(255, 206, 120, 255);
    private static readonly Color TrackColor = new(255, 255, 255, 70);
    private static readonly Color ButtonColor = new(18, 38, 60, 190);

    private readonly GameFont _font = new();
    private readonly Utf8Scratch _text = new();

    /// <summary>Loads the typeface; needs the window open.</summary>
    public void Load() => _font.Load();

    /// <summary>
    /// Ends what Load began; views with text belong between the two calls.
    /// </summary>
    public void Unload() => _font.Unload();

    /// <summary>The button that opens the menu, two bars in a rounded square.</summary>
    public static void DrawPauseButton(in PauseMenuLayout layout, bool hovered)
    {
        // Sizes are shares of the box, so the bars scale with it. In a box 50 wide each bar is 8
        // wide, the left one from 15 to 23 and the right one from 27 to 35, which leaves a gap of
        // 4.
        var box = layout.PauseButton;
        Raylib.DrawRectangleRounded(ToRectangle(box), 0.3f, 6, hovered ? FocusColor : ButtonColor);
        float bar = box.Width * 0.16f;
        float barHeight = box.Height * 0.5f;
        float top = box.Y + ((box.Height - barHeight) / 2f);
        Raylib.DrawRectangleRec(new Rectangle(box.X + (box.Width * 0.3f), top, bar, barHeight), TextColor);
        Raylib.DrawRectangleRec(new Rectangle(box.Right - (box.Width * 0.3f) - bar, top, bar, barHeight), TextColor);
    }

    public void DrawMenu(PauseMenu menu, in PauseMenuLayout layout, IReadOnlyList<KeyHelpLine> keys)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, Backdrop);
        // The keys page takes the place of the rows, so the panel below is not drawn under it.
        if (menu.ShowsKeys)
        {
            DrawKeysPage(layout, keys, withBack: true);
            return;
        }

        var panel = layout.Panel;
        Raylib.DrawRectangleRounded(ToRectangle(panel), 0.06f, 8, PanelColor);
        DrawCentred(PauseMenu.Title, panel.X + (panel.Width / 2f), panel.Y + layout.PaddingPixels, layout.TitleSize, TextColor);
        // One index serves the item, its row in the layout and the menu's focus, so all three must
        // keep the order of PauseMenu.Items.
        for (int i = 0; i < PauseMenu.Items.Length; i++)
        {
            var item = PauseMenu.Items[i];
            var row = layout.Row(i);
            bool focused = i == menu.Focused;
            Raylib.DrawRectangleRounded(ToRectangle(row), 0.25f, 6, focused ? FocusColor : RowColor);
            float textY = row.Y + ((row.Height - layout.RowTextSize) / 2f);
            // Only the text colour changes when sound is forced off; the row can still show the
            // focus colour.
            bool greyed = item == PauseMenuItem.Sound && menu.SoundForcedOff;
            if (item == PauseMenuItem.Volume)
            {
                // This label starts at the left, 18 scaled pixels in, instead of being centred,
                // because the row also carries the slider.
                DrawText(menu.Label(item), row.X + (18f * layout.Scale), textY, layout.RowTextSize, TextColor);
                DrawVolume(layout, menu.Volume);
            }
            else
            {
                DrawCentred(menu.Label(item), row.X + (row.Width / 2f), textY, layout.RowTextSize, greyed ? DimTextColor : TextColor);
            }
        }
    }

    /// <summary>The keys page over the running game (F1).</summary>
    public void DrawKeysOverlay(in PauseMenuLayout layout, IReadOnlyList<KeyHelpLine> keys) => DrawKeysPage(layout, keys, withBack: false);

    /// <summary>The card of a window without focus: the game stands still until the player comes back.</summary>
    public void DrawPaused(in PauseMenuLayout layout)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, Backdrop);
        float s = layout.Scale;
        // The card is sized here, with only the window size and scale taken from the layout. At
        // 1280 by 720 and scale 1 its corner is at 460, 285; rounding keeps that corner on a whole
        // pixel.
        var card = new MenuRect(MathF.Round((layout.Width - (360f * s)) / 2f), MathF.Round((layout.Height - (150f * s)) / 2f), 360f * s, 150f * s);
        Raylib.DrawRectangleRounded(ToRectangle(card), 0.12f, 8, PanelColor);
        DrawCentred(PauseMenu.Title, card.X + (card.Width / 2f), card.Y + (30f * s), 48f * s, TextColor);
        DrawCentred(PausedHint, card.X + (card.Width / 2f), card.Y + (98f * s), 20f * s, DimTextColor);
    }

    /// <summary>
    /// Shared by the menu and the F1 overlay. It draws no backdrop itself: DrawMenu has already
    /// laid one, and the overlay leaves the running game undimmed.
    /// </summary>
    private void DrawKeysPage(in PauseMenuLayout layout, IReadOnlyList<KeyHelpLine> keys, bool withBack)
    {
        var panel = layout.KeysPanel;
        Raylib.DrawRectangleRounded(ToRectangle(panel), 0.04f, 8, PanelColor);
        float pad = layout.PaddingPixels;
        DrawCentred(KeyHelp.Title, panel.X + (panel.Width / 2f), panel.Y + pad, layout.TitleSize, TextColor);
        float keysX = panel.X + pad;
        // The second column starts 40% into the width between the paddings: a panel 800 wide with
        // a padding of 20 puts it 324 from the panel's left edge.
        float actionX = panel.X + pad + ((panel.Width - (2f * pad)) * 0.4f);
        float y = panel.Y + pad + layout.TitleHeightPixels;
        for (int i = 0; i < keys.Count; i++, y += layout.KeysLineHeightPixels)
        {
            DrawText(keys[i].Keys, keysX, y, layout.KeysTextSize, KeyColor);
            DrawText(keys[i].Action, actionX, y, layout.KeysTextSize, TextColor);
        }
        // Both cases use this place at the layout's KeysBack: a button when there is a menu to go
        // back to, otherwise a hint in the smaller keys text size.
        var back = layout.KeysBack;
        if (withBack)
        {
            Raylib.DrawRectangleRounded(ToRectangle(back), 0.25f, 6, FocusColor);
            DrawCentred("Back", back.X + (back.Width / 2f), back.Y + ((back.Height - layout.RowTextSize) / 2f), layout.RowTextSize, TextColor);
        }
        else
        {
            DrawCentred(KeysOverlayHint, back.X + (back.Width / 2f), back.Y + ((back.Height - layout.KeysTextSize) / 2f), layout.KeysTextSize, DimTextColor);
        }
    }

    /// <summary>
    /// Volume is used as a share of the track and is not clamped here, so it must lie between 0 and
    /// 1. On a track 200 wide, 0.25 fills 50 and centres the knob there; at either end half the
    /// knob reaches past the track.
    /// </summary>
    private static void DrawVolume(in PauseMenuLayout layout, float volume)
    {
        var track = layout.VolumeTrack;
        float barHeight = 8f * layout.Scale;
        float y = track.Y + ((track.Height - barHeight) / 2f);
        Raylib.DrawRectangleRounded(new Rectangle(track.X, y, track.Width, barHeight), 1f, 4, TrackColor);
        Raylib.DrawRectangleRounded(new Rectangle(track.X, y, track.Width * volume, barHeight), 1f, 4, TextColor);
        Raylib.DrawCircleV(new Vector2(track.X + (track.Width * volume), y + (barHeight / 2f)), 11f * layout.Scale, TextColor);
    }

    /// <summary>
    /// Here centreX is the middle of the text, while y is its top edge, so callers centre
    /// vertically themselves.
    /// </summary>
    private void DrawCentred(string content, float centreX, float y, float size, Color color)
    {
        var font = _font.Font;
        float spacing = _font.SpacingFor(size);
        fixed (byte* text = _text.Encode(content))
        {
            // Measured with the same font, size and spacing as the drawing, or the text would sit
            // off centre. A width of 101 around 640 starts at 589.5, rounded to 590, since whole
            // pixels keep the letters sharp.
            float width = Raylib.MeasureTextEx(font, (sbyte*)text, size, spacing).X;
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(centreX - (width / 2f)), MathF.Round(y)), size, spacing, color);
        }
    }

    private void DrawText(string content, float x, float y, float size, Color color)
    {
        // Pinned because the native call reads the bytes through a raw pointer, and the collector
        // must not move them meanwhile.
        fixed (byte* text = _text.Encode(content))
            Raylib.DrawTextEx(_font.Font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, _font.SpacingFor(size), color);
    }

    /// <summary>
    /// A plain copy, as both types measure from the top left in window pixels.
    /// </summary>
    private static Rectangle ToRectangle(MenuRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
