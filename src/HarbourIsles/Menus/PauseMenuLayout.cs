using System.Numerics;

namespace HarbourIsles.Menus;

/// <summary>
/// Where the host's menus sit in a window of a given size, in window pixels from the top left. Every
/// measure is given for a window 720 pixels high and scales with the window's height, as the game's
/// own interface does, so the menu keeps its proportions from a small window to fullscreen; only a
/// window too narrow for the keys page at that size scales by its width.
/// </summary>
internal readonly struct PauseMenuLayout
{
    public const float ReferenceHeight = 720f;

    private const float MinimumScale = 0.4f;
    private const float PanelWidth = 440f;
    private const float Padding = 28f;
    private const float TitleHeight = 60f;
    private const float RowHeight = 54f;
    private const float RowGap = 10f;
    private const float KeysPanelWidth = 880f;
    private const float KeysLineHeight = 30f;
    private const float KeysBackWidth = 220f;
    private const float PauseButtonSide = 44f;
    private const float PauseButtonMargin = 16f;
    private const float ScreenMargin = 20f;

    private readonly int _keysLines;

    public PauseMenuLayout(int width, int height, int keysLines)
    {
        Width = width;
        Height = height;
        // A window narrower than the keys page at that scale (one stood on its side) scales by its width instead.
        Scale = MathF.Max(MinimumScale, MathF.Min(height / ReferenceHeight, width / (KeysPanelWidth + (2f * ScreenMargin))));
        _keysLines = keysLines;

        float s = Scale;
        int rows = PauseMenu.Items.Length;
        float panelWidth = MathF.Min(PanelWidth * s, width - (2f * ScreenMargin * s));
        float panelHeight = (2f * Padding * s) + (TitleHeight * s) + (rows * RowHeight * s) + ((rows - 1) * RowGap * s);
        Panel = Centred(panelWidth, panelHeight);

        float keysWidth = MathF.Min(KeysPanelWidth * s, width - (2f * ScreenMargin * s));
        float keysHeight = (2f * Padding * s) + (TitleHeight * s) + (keysLines * KeysLineHeight * s) + (2f * RowGap * s) + (RowHeight * s);
        KeysPanel = Centred(keysWidth, keysHeight);
        KeysBack = new MenuRect(KeysPanel.X + ((KeysPanel.Width - (KeysBackWidth * s)) / 2f), KeysPanel.Bottom - (Padding * s) - (RowHeight * s), KeysBackWidth * s, RowHeight * s);

        float side = PauseButtonSide * s;
        PauseButton = new MenuRect(width - (PauseButtonMargin * s) - side, PauseButtonMargin * s, side, side);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Window height over 720 (or the width's share, for a narrow window): the factor every measure of the menus is drawn at.</summary>
    public float Scale { get; }

    public MenuRect Panel { get; }

    public MenuRect KeysPanel { get; }

    /// <summary>The keys page's Back button.</summary>
    public MenuRect KeysBack { get; }

    /// <summary>The small on-screen button that opens the menu, at the top right.</summary>
    public MenuRect PauseButton { get; }

    public float TitleSize => 36f * Scale;

    public float RowTextSize => 24f * Scale;

    public float KeysTextSize => 19f * Scale;

    public float KeysLineHeightPixels => KeysLineHeight * Scale;

    public float PaddingPixels => Padding * Scale;

    public float TitleHeightPixels => TitleHeight * Scale;

    public MenuRect Row(int index)
    {
        float s = Scale;
        return new MenuRect(Panel.X + (Padding * s), Panel.Y + (Padding * s) + (TitleHeight * s) + (index * (RowHeight + RowGap) * s), Panel.Width - (2f * Padding * s), RowHeight * s);
    }

    /// <summary>The volume row's slider: the right half of the row, where a press sets the volume.</summary>
    public MenuRect VolumeTrack
    {
        get
        {
            var row = Row((int)PauseMenuItem.Volume);
            float inset = 16f * Scale;
            return new MenuRect(row.X + (row.Width * 0.5f), row.Y, (row.Width * 0.5f) - inset, row.Height);
        }
    }

    /// <summary>The row under <paramref name="point"/>, or -1.</summary>
    public int ItemAt(Vector2 point)
    {
        for (int i = 0; i < PauseMenu.Items.Length; i++)
        {
            if (Row(i).Contains(point))
                return i;
        }
        return -1;
    }

    /// <summary>The volume, 0..1, that a press at <paramref name="x"/> on the slider stands for.</summary>
    public float VolumeAt(float x)
    {
        var track = VolumeTrack;
        return track.Width <= 0f ? 0f : Math.Clamp((x - track.X) / track.Width, 0f, 1f);
    }

    /// <summary>Whether this layout was made for a window of that size and that many key lines.</summary>
    public bool Fits(int width, int height, int keysLines) => width == Width && height == Height && keysLines == _keysLines;

    private MenuRect Centred(float width, float height) =>
        new(MathF.Round((Width - width) / 2f), MathF.Round((Height - height) / 2f), MathF.Round(width), MathF.Round(height));
}
