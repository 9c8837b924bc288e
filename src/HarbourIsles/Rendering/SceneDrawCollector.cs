using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Rendering;

/// <summary>
/// Gathers the draw items of one kind that should show this frame: walks the active objects of the
/// active scene and of the objects kept across loads, depth first in scene order, and asks the item
/// kind what each one shows. Item kinds are structs, so every kind gets its own compiled walk with
/// no interface call or allocation in it. Reuses the caller's list.
/// </summary>
internal static class SceneDrawCollector
{
    public static void Collect<TItem>(GameEngine engine, List<TItem> items) where TItem : struct, ISceneDrawItem<TItem>
    {
        items.Clear();
        CollectScene(engine.Scenes.ActiveScene, items);
        CollectScene(engine.Scenes.KeptScene, items);
    }

    private static void CollectScene<TItem>(Scene scene, List<TItem> items) where TItem : struct, ISceneDrawItem<TItem>
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectObject(roots[i], items);
    }

    private static void CollectObject<TItem>(SceneObject sceneObject, List<TItem> items) where TItem : struct, ISceneDrawItem<TItem>
    {
        if (!sceneObject.IsActiveInTree)
            return;
        TItem.AddFrom(sceneObject, items);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectObject(children[i].SceneObject, items);
    }
}
