using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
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
    /// The renderer's frame in one walk: shapes (with the figure's apart, as above), generated meshes,
    /// ground markers and the screen widgets, each object's components looked at once. Each walk over
    /// a big scene costs more than what it finds there, so everything a frame needs is gathered together.
    /// This is the fresh walk; the renderer keeps its findings between frames (see <see cref="FrameWalkCache"/>).
    /// </summary>
    public static void Collect(GameEngine engine, FrameDrawLists lists, SceneObject? figure)
    {
        lists.Clear(figure, engine.ScreenHeight);
        CollectFrame(engine.Scenes.ActiveScene.RootObjects, lists);
        CollectFrame(engine.Scenes.KeptScene.RootObjects, lists);
    }

    private static void CollectFrame(IReadOnlyList<SceneObject> roots, FrameDrawLists lists)
    {
        for (int i = 0; i < roots.Count; i++)
            CollectFrameObject(roots[i], lists, false, true, ScreenWidgetCollector.RootState);
    }

    private static void CollectFrameObject(SceneObject sceneObject, FrameDrawLists lists, bool inFigure, bool showsWidgets, ScreenWidgetCollector.WalkState widgetState)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        if (ReferenceEquals(sceneObject, lists.Figure))
            inFigure = true;
        else if (inFigure && sceneObject.Get<GridLayout3D>() is not null)
            inFigure = false;

        var shapes = inFigure ? lists.FigureShapes : lists.Shapes;
        MeshHolder? holder = null;
        MeshAppearance? meshAppearance = null;
        PanelOpacity? panel = null;
        UiRect? rect = null;
        bool worksTrigger = false;
        bool hasVolume = false;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeAppearance appearance:
                    ShapeDrawItem.Add(sceneObject, appearance, shapes);
                    break;
                case MeshHolder foundHolder:
                    if (holder is null && foundHolder.IsLive)
                        holder = foundHolder;
                    break;
                case MeshAppearance foundAppearance:
                    if (meshAppearance is null && foundAppearance.IsLive)
                        meshAppearance = foundAppearance;
                    break;
                case SphereVolume or BoxVolume:
                    hasVolume = true;
                    break;
                case PanelOpacity foundPanel:
                    if (panel is null && !foundPanel.IsDestroyed)
                        panel = foundPanel;
                    break;
                case UiRect foundRect:
                    if (rect is null && !foundRect.IsDestroyed)
                        rect = foundRect;
                    break;
                case var component when GroundMarker.WorksATrigger(component):
                    worksTrigger = true;
                    break;
            }
        }
        if (holder is not null && meshAppearance is not null)
            MeshDrawItem.Add(sceneObject, holder, meshAppearance, lists.Meshes);
        if (worksTrigger && hasVolume)
            GroundMarker.AddVolumes(sceneObject, lists.Markers);
        if (showsWidgets)
            showsWidgets = ScreenWidgetCollector.Enter(sceneObject, panel, rect, ref widgetState, lists.ScreenHeight, lists.Widgets, lists.WidgetGroups);

        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectFrameObject(children[i].SceneObject, lists, inFigure, showsWidgets, widgetState);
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
