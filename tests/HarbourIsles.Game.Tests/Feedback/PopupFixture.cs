/*
 * Builds pop-up pools in code and reads them back as short strings that tests can compare. AddPool
 * makes a fresh template for each pool and sets it before the pool is created. Showing then turns
 * the pool's state into text, so one assertion covers amount, place and order.
 */
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Feedback;

/// <summary>A pop-up template built in code as the content's is (anchor, panel, text with a shadow), and a pool of its copies.</summary>
internal static class PopupFixture
{
    /// <summary>
    /// Tests scale their waits by this life and compare heights with the rise, so a change here
    /// moves those checks along, but not waits written in plain seconds.
    /// </summary>
    public const float Lifetime = 1f;
    public const float Rise = 2f;

    public static SceneObject Template(GameEngine engine)
    {
        var template = engine.Objects.CreateTemplate("FloatingText");
        template.Add<WorldAnchor>();
        template.Add<UiRect>();
        template.Add<PanelOpacity>();
        var shadow = engine.Objects.CreateChild(template, "Shadow");
        shadow.Add<UiRect>();
        var shadowLabel = shadow.Add<TextLabel>();
        var text = engine.Objects.CreateChild(template, "Text");
        text.Add<UiRect>();
        var label = text.Add<TextLabel>();
        label.FontSize = 30f;
        template.AddConfigured<FloatingText>(popup =>
        {
            popup._label = label;
            popup._shadow = shadowLabel;
            popup._lifetime = Lifetime;
            popup._rise = Rise;
        });
        return template;
    }

    public static FloatingTextPool AddPool(this SceneObject owner, int size) =>
        owner.AddConfigured<FloatingTextPool>(pool =>
        {
            pool._template = Template(owner.Engine);
            pool._size = size;
        });

    /// <summary>The pop-ups showing now, as "text@place-object-name".</summary>
    public static List<string> Showing(this FloatingTextPool pool)
    {
        // The list keeps the pool's own order, so a reused copy stays at its old index; "-" stands
        // for a pop-up that follows nothing.
        var shown = new List<string>();
        foreach (var text in pool.Texts)
        {
            if (text.IsShowing)
                shown.Add($"{text.Text}@{text.Following?.SceneObject.Name ?? "-"}");
        }
        return shown;
    }
}
