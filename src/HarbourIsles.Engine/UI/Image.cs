using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// A coloured picture of the user interface. Only its left share of <see cref="FillAmount"/> is
/// drawn, which is how progress bars are made. The host draws it at its object's <see cref="UiRect"/>.
/// </summary>
public sealed class Image : Component
{
    [Config] public Color Color = Color.White;

    /// <summary>The picture; none draws a plain rectangle of <see cref="Color"/>.</summary>
    [Config] public Sprite? Sprite;

    /// <summary>Size in pixels, used when the object has no <see cref="UiRect"/>.</summary>
    [Config] public Vector2 Size = new(100f, 100f);

    [Config] private float _fillAmount = 1f;

    [Config] private float _cornerRadius = 6f;

    /// <summary>How round the corners are, in pixels: half the shorter side or more makes a circle or a pill. Negative or NaN reads as square.</summary>
    public float CornerRadius
    {
        get => float.IsNaN(_cornerRadius) ? 0f : Math.Max(_cornerRadius, 0f);
        set => _cornerRadius = value;
    }

    /// <summary>The drawn share, 0..1: values outside are clamped and NaN reads as 0.</summary>
    public float FillAmount
    {
        get => ClampUnit(_fillAmount);
        set => _fillAmount = ClampUnit(value);
    }

    /// <summary>The colour the host draws: <see cref="Color"/> tinted by the sprite's colour when it has one.</summary>
    public Color DrawColor
    {
        get
        {
            if (Sprite?.Color is not Color tint)
                return Color;
            return new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A);
        }
    }

    private static float ClampUnit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
