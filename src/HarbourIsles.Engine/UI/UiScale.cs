namespace HarbourIsles.Engine.UI;

/// <summary>
/// How large the user interface is drawn on a screen: its layout is written for a screen
/// <see cref="ReferenceHeight"/> pixels high, and every rectangle, offset and letter grows or
/// shrinks with the screen from there, so the interface looks the same size at any resolution.
/// A screen narrower than <see cref="ReferenceWidth"/> pixels per reference height (a tall, thin
/// window) takes its scale from its width instead, so centred panels still fit across it.
/// </summary>
public static class UiScale
{
    /// <summary>The screen height the layout is written for: at this height one layout unit is one pixel.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The least width, in layout units, every screen keeps.</summary>
    public const float ReferenceWidth = 960f;

    /// <summary>The scale stays within this range, so a tiny or huge window still gets a usable interface.</summary>
    public const float Smallest = 0.5f;

    public const float Largest = 4f;

    /// <summary>Pixels per layout unit on a screen of the given size; 1 for a screen without a size.</summary>
    public static float For(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0f) || !(screenHeight > 0f))
            return 1f;
        float scale = MathF.Min(screenHeight / ReferenceHeight, screenWidth / ReferenceWidth);
        return Math.Clamp(scale, Smallest, Largest);
    }

    /// <summary>The scale of the engine's current screen.</summary>
    public static float Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return For(engine.ScreenWidth, engine.ScreenHeight);
    }
}
