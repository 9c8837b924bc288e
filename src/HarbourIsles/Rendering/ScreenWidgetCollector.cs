using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;
using EngineColor = HarbourIsles.Engine.Visuals.Color;

namespace HarbourIsles.Rendering;

/// <summary>
/// Gathers the screen widgets that show this frame: enabled images and labels on active objects
/// that have a <see cref="UiRect"/>, in the active scene and then the objects kept across loads,
/// depth first in scene order (so parents come before children and later ones draw on top).
/// Panel opacity is multiplied down the walk, and a <see cref="WorldAnchor"/> moves its subtree to
/// where its world point is seen (or leaves it out while hidden); each such subtree is a group of
/// its own, with the rectangle round its widgets. Reuses the caller's lists.
/// </summary>
internal static class ScreenWidgetCollector
{
    public static void Collect(GameEngine engine, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        items.Clear();
        groups.Clear();
        float screenHeight = engine.ScreenHeight;
        CollectScene(engine.Scenes.ActiveScene, screenHeight, items, groups);
        CollectScene(engine.Scenes.KeptScene, screenHeight, items, groups);
    }

    /// <summary>What the walk carries down the tree: the opacity so far, the world anchor's shift and the group of the subtree.</summary>
    internal readonly record struct WalkState(float Alpha, Vector2 Shift, int Group);

    /// <summary>The state at a scene's roots: fully opaque, unshifted, the screen's own interface.</summary>
    internal static readonly WalkState RootState = new(1f, Vector2.Zero, ScreenWidgetItem.ScreenInterface);

    private static void CollectScene(Scene scene, float screenHeight, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectObject(roots[i], RootState, screenHeight, items, groups);
    }

    /// <summary>
    /// The object's first live panel opacity and interface rectangle, both looked for in one pass over its
    /// components, since the walks visit every object of the scene.
    /// </summary>
    internal static void FindPanelAndRect(SceneObject sceneObject, out PanelOpacity? panel, out UiRect? rect)
    {
        panel = null;
        rect = null;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            if (panel is null && component is PanelOpacity foundPanel)
                panel = foundPanel;
            else if (rect is null && component is UiRect foundRect)
                rect = foundRect;
        }
    }

    private static void CollectObject(SceneObject sceneObject, WalkState state, float screenHeight, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        if (!sceneObject.IsActiveInTree)
            return;

        FindPanelAndRect(sceneObject, out var panel, out var rect);
        if (!Enter(sceneObject, panel, rect, ref state, screenHeight, items, groups))
            return;

        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectObject(children[i].SceneObject, state, screenHeight, items, groups);
    }

    /// <summary>
    /// One active object of the walk, given its first panel opacity and rectangle that are not destroyed:
    /// adds its widgets and moves <paramref name="state"/> on for its children. False when nothing
    /// below it shows (fully faded, or pinned to a world point out of sight).
    /// </summary>
    internal static bool Enter(SceneObject sceneObject, PanelOpacity? panel, UiRect? rect, ref WalkState state, float screenHeight, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        // The same rule as PanelOpacity.EffectiveAlphaOf, carried down instead of walked up for every widget.
        float alpha = state.Alpha;
        if (panel is not null && panel.Enabled)
            alpha *= panel.Alpha;
        if (alpha <= 0f)
            return false;

        var shift = state.Shift;
        int group = state.Group;
        if (rect is not null)
        {
            var anchor = sceneObject.Get<WorldAnchor>();
            if (anchor is not null && anchor.Enabled)
            {
                if (!anchor.TryGetScreenShift(rect, out shift))
                    return false;
                group = groups.Count;
                groups.Add(new WorldLabelGroup(anchor, default, false));
            }
            AddWidgets(sceneObject, rect, alpha, shift, group, screenHeight, items, groups);
        }
        state = new WalkState(alpha, shift, group);
        return true;
    }

    private static void AddWidgets(SceneObject sceneObject, UiRect rect, float alpha, Vector2 shift, int group, float screenHeight, List<ScreenWidgetItem> items, List<WorldLabelGroup> groups)
    {
        Rectangle bounds = default;
        bool placed = false;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsLive)
                continue;
            EngineColor color;
            float fill = 1f;
            if (component is Image image)
            {
                color = image.DrawColor;
                fill = image.FillAmount;
                if (fill <= 0f)
                    continue;
            }
            else if (component is TextLabel label)
            {
                if (string.IsNullOrEmpty(label.Text) || !(label.FontSize > 0f))
                    continue;
                color = label.Color;
            }
            else
            {
                continue;
            }

            color = color with { A = color.A * alpha };
            if (!(color.A > 0f))
                continue;
            if (!placed)
            {
                var screenRect = rect.GetScreenRect();
                bounds = ScreenSpace.ToWindow(screenRect with { X = screenRect.X + shift.X, Y = screenRect.Y + shift.Y }, screenHeight);
                placed = true;
            }
            if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
                return;
            items.Add(new ScreenWidgetItem(component, bounds, color, fill, group));
            if (group != ScreenWidgetItem.ScreenInterface)
            {
                var grown = groups[group];
                grown.Include(bounds);
                groups[group] = grown;
            }
        }
    }
}
