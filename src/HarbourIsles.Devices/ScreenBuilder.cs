/*
 * Builds the object trees behind the simulated phone's overlays, each piece created as a child
 * through the engine's object factory. PhoneScreen first makes a root with Cover or Layer, then
 * hangs panels, labels and buttons under it. Roots start inactive, and PhoneOverlay later shows or
 * hides the whole tree by switching its root. The builder keeps no record of what it made, so
 * callers hold on to whatever they need to change.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Devices;

/// <summary>Makes the screen interface objects of a simulated phone's overlays: panels, labels and buttons.</summary>
internal sealed class ScreenBuilder
{
    private readonly ObjectFactory _objects;

    public ScreenBuilder(GameEngine engine)
    {
        _objects = engine.Objects;
    }

    /// <summary>An inactive root covering the whole screen, dimmed by <paramref name="dim"/> (transparent for none).</summary>
    public SceneObject Cover(SceneObject parent, string name, Color dim)
    {
        var root = _objects.CreateChild(parent, name);
        // PhoneOverlay.IsShowing reads this flag, so a root left active would count as showing
        // before anyone called Show.
        root.Deactivate();
        var rect = root.Add<UiRect>();
        rect.Size = new Vector2(6000f, 6000f);
        if (dim.A > 0f)
        {
            var image = root.Add<Image>();
            image.Color = dim;
            image.CornerRadius = 0f;
        }
        root.Add<PanelOpacity>();
        return root;
    }

    /// <summary>An inactive root with no picture of its own, for overlays that cover only part of the screen.</summary>
    public SceneObject Layer(SceneObject parent, string name)
    {
        var root = _objects.CreateChild(parent, name);
        root.Deactivate();
        root.Add<PanelOpacity>();
        return root;
    }

    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 12f)
    {
        var panel = _objects.CreateChild(parent, name);
        var rect = panel.Add<UiRect>();
        rect.Anchor = anchor;
        // Pivot follows anchor, so the position is an inset from that same point: anchor (1, 1)
        // with (-8, -8) sets a close button 8 in from the top right corner.
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.Size = size;
        var image = panel.Add<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return panel;
    }

    /// <summary>
    /// Anchor and pivot stay at UiRect's defaults; the component is returned so that callers can
    /// rewrite its text, as the video countdown does.
    /// </summary>
    public TextLabel Label(SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = _objects.CreateChild(parent, "Label");
        var rect = label.Add<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        var textLabel = label.Add<TextLabel>();
        textLabel.Text = text;
        textLabel.FontSize = fontSize;
        textLabel.Color = color;
        return textLabel;
    }

    public Button Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color textColor)
    {
        var buttonObject = Panel(parent, name, anchor, position, size, color, Math.Min(size.X, size.Y) * 0.5f);
        var button = buttonObject.Add<Button>();
        // Text is capped at 22: a height of 38 gives 20.9, while 46 would give 25.3 and gets 22.
        Label(buttonObject, text, Vector2.Zero, size, Math.Min(22f, size.Y * 0.55f), textColor);
        return button;
    }
}
