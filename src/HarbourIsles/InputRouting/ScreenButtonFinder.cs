using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.InputRouting;

/// <summary>
/// Finds the screen button a press at a point belongs to. The pointer meets the topmost widget
/// under it, in draw order: an object with a <see cref="UiRect"/> and an enabled image or button.
/// The press belongs to the nearest enabled button on that object or above it, when that button is
/// interactable; a plain image on top (a panel, say) therefore keeps the buttons under it from a press.
/// Widgets pinned to the world are drawn under the screen's own interface, so any interface widget
/// under the pointer is on top of every pinned one; a pinned widget faded out of sight (see
/// <see cref="WorldAnchor.Visibility"/>) takes no press.
/// </summary>
internal static class ScreenButtonFinder
{
    // Fainter than this a pinned widget is as good as gone.
    private const float LeastPressableVisibility = 0.05f;

    /// <param name="point">Render pixels, origin bottom left, as the engine's pointer.</param>
    public static Button? FindAt(GameEngine engine, Vector2 point)
    {
        SceneObject? onInterface = null;
        SceneObject? pinned = null;
        for (int s = 0; s < engine.Scenes.LoadedSceneCount; s++)
        {
            var roots = engine.Scenes.GetLoadedScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                FindTopmost(roots[i], point, null, ref onInterface, ref pinned);
        }
        var topmost = onInterface ?? pinned;
        return topmost is null ? null : OwningButton(topmost);
    }

    private static void FindTopmost(SceneObject sceneObject, Vector2 point, WorldAnchor? anchor, ref SceneObject? onInterface, ref SceneObject? pinned)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        var rect = sceneObject.Get<UiRect>();
        if (rect is not null && sceneObject.Get<WorldAnchor>() is { Enabled: true } own)
            anchor = own;
        // Placed as drawn (at the screen's scale, moved to its world point), so a button is pressed where it is seen.
        if (rect is not null && TakesThePointer(sceneObject)
            && WorldAnchor.TryGetPlacedScreenRect(rect, out var placed) && placed.Contains(point))
        {
            if (anchor is null)
                onInterface = sceneObject;
            else if (anchor.Visibility >= LeastPressableVisibility)
                pinned = sceneObject;
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            FindTopmost(children[i].SceneObject, point, anchor, ref onInterface, ref pinned);
    }

    private static bool TakesThePointer(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image or Button && components[i].IsLive)
                return true;
        }
        return false;
    }

    private static Button? OwningButton(SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Button button && button.IsLive)
                    return button.Interactable ? button : null;
            }
        }
        return null;
    }
}
