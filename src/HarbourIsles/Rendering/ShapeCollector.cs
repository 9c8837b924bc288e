using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Gathers every shape that should show this frame: enabled shape renderers on active objects of the
/// active scene and of the objects kept across loads, depth first in scene order. Reuses the caller's list.
/// </summary>
internal static class ShapeCollector
{
    public static void Collect(GameEngine engine, List<ShapeDrawItem> items)
    {
        items.Clear();
        CollectScene(engine.Scenes.ActiveScene, items);
        CollectScene(engine.Scenes.KeptScene, items);
    }

    private static void CollectScene(Scene scene, List<ShapeDrawItem> items)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectObject(roots[i], items);
    }

    private static void CollectObject(SceneObject sceneObject, List<ShapeDrawItem> items)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ShapeAppearance renderer && renderer.IsLive && renderer.Color.A > 0f)
                items.Add(new ShapeDrawItem(renderer.Shape, GlSpace.WorldMatrix(sceneObject.Transform.WorldMatrix), renderer.Color));
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectObject(children[i].SceneObject, items);
    }
}
