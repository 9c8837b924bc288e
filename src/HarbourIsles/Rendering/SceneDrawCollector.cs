using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;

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

    /// <summary>
    /// The same walk, with the items of one figure (the captain) apart in <paramref name="figureItems"/>:
    /// the objects of <paramref name="figure"/>'s subtree, less what it carries (a subtree holding a
    /// stack's grid), which stays with the rest of the scene.
    /// </summary>
    public static void Collect<TItem>(GameEngine engine, List<TItem> items, SceneObject? figure, List<TItem> figureItems) where TItem : struct, ISceneDrawItem<TItem>
    {
        items.Clear();
        figureItems.Clear();
        CollectScene(engine.Scenes.ActiveScene, items, figure, figureItems);
        CollectScene(engine.Scenes.KeptScene, items, figure, figureItems);
    }

    /// <summary>
    /// The renderer's frame in one walk: shapes (with the figure's apart, as above), generated meshes and
    /// ground markers. Each walk over a big scene costs more than looking at an object's components,
    /// so the kinds a frame needs are gathered together.
    /// </summary>
    public static void Collect(GameEngine engine, List<ShapeDrawItem> shapes, SceneObject? figure, List<ShapeDrawItem> figureShapes, List<MeshDrawItem> meshes, List<GroundMarker> markers)
    {
        shapes.Clear();
        figureShapes.Clear();
        meshes.Clear();
        markers.Clear();
        var lists = new FrameLists(shapes, figureShapes, meshes, markers);
        CollectFrame(engine.Scenes.ActiveScene.RootObjects, lists, figure);
        CollectFrame(engine.Scenes.KeptScene.RootObjects, lists, figure);
    }

    private readonly record struct FrameLists(List<ShapeDrawItem> Shapes, List<ShapeDrawItem> FigureShapes, List<MeshDrawItem> Meshes, List<GroundMarker> Markers);

    private static void CollectFrame(IReadOnlyList<SceneObject> roots, in FrameLists lists, SceneObject? figure)
    {
        for (int i = 0; i < roots.Count; i++)
            CollectFrameObject(roots[i], lists, figure, false);
    }

    private static void CollectFrameObject(SceneObject sceneObject, in FrameLists lists, SceneObject? figure, bool inFigure)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        if (ReferenceEquals(sceneObject, figure))
            inFigure = true;
        else if (inFigure && sceneObject.Get<GridLayout3D>() is not null)
            inFigure = false;
        ShapeDrawItem.AddFrom(sceneObject, inFigure ? lists.FigureShapes : lists.Shapes);
        MeshDrawItem.AddFrom(sceneObject, lists.Meshes);
        GroundMarker.AddFrom(sceneObject, lists.Markers);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectFrameObject(children[i].SceneObject, lists, figure, inFigure);
    }

    private static void CollectScene<TItem>(Scene scene, List<TItem> items, SceneObject? figure = null, List<TItem>? figureItems = null) where TItem : struct, ISceneDrawItem<TItem>
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectObject(roots[i], items, figure, figureItems, false);
    }

    private static void CollectObject<TItem>(SceneObject sceneObject, List<TItem> items, SceneObject? figure, List<TItem>? figureItems, bool inFigure) where TItem : struct, ISceneDrawItem<TItem>
    {
        if (!sceneObject.IsActiveInTree)
            return;
        if (ReferenceEquals(sceneObject, figure))
            inFigure = figureItems is not null;
        else if (inFigure && sceneObject.Get<GridLayout3D>() is not null)
            inFigure = false;
        TItem.AddFrom(sceneObject, inFigure ? figureItems! : items);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectObject(children[i].SceneObject, items, figure, figureItems, inFigure);
    }
}
