using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.UI;

/// <summary>A line of user-interface text; the host draws it at its object's <see cref="UiRect"/>.</summary>
public sealed class TextLabel : Component
{
    [Config] public string Text = "";

    /// <summary>Height of the letters in layout units (pixels on a screen of the reference height, see <see cref="UiScale"/>).</summary>
    [Config] public float FontSize = 24f;

    [Config] public Color Color = Color.White;

    [Config] public TextAlignment Alignment = TextAlignment.Center;

    private int _shownNumber;
    private string? _shownNumberText;

    /// <summary>
    /// Shows a whole number (culture-invariant). Counters call this every frame, so the text is only
    /// changed when the number or the text changed since the last call, and numbers below
    /// <see cref="NumberText.SharedLimit"/> take a shared text, made ahead once per process.
    /// </summary>
    public void ShowInteger(int value)
    {
        if (_shownNumberText is not null && value == _shownNumber && ReferenceEquals(Text, _shownNumberText))
            return;
        _shownNumber = value;
        _shownNumberText = NumberText.Of(value);
        Text = _shownNumberText;
    }
}
