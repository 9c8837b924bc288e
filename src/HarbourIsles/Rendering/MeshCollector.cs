using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Gathers every generated mesh that should show this frame: active objects of the active scene and of
/// the objects kept across loads that have a mesh holder with triangles and an enabled mesh appearance,
/// depth first in scene order. Reuses the caller's list.
/// </summary>
internal static class MeshCollector
{
    public static void Collect(GameEngine engine, List<MeshDrawItem> items)
    {
        items.Clear();
        CollectScene(engine.Scenes.ActiveScene, items);
        CollectScene(engine.Scenes.KeptScene, items);
    }

    private static void CollectScene(Scene scene, List<MeshDrawItem> items)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectObject(roots[i], items);
    }

    private static void CollectObject(SceneObject sceneObject, List<MeshDrawItem> items)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        MeshHolder? holder = null;
        MeshAppearance? appearance = null;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (holder is null && component is MeshHolder foundHolder && foundHolder.IsLive)
                holder = foundHolder;
            else if (appearance is null && component is MeshAppearance foundAppearance && foundAppearance.IsLive)
                appearance = foundAppearance;
        }
        if (holder is not null && appearance is not null && holder.Mesh is { TriangleCount: > 0 } mesh)
        {
            var material = appearance.Material;
            var color = material is null ? appearance.Tint : Multiply(material.Color, appearance.Tint);
            if (color.A > 0f)
                items.Add(new MeshDrawItem(mesh, material?.MainTexture, GlSpace.WorldMatrix(sceneObject.Transform.WorldMatrix), color));
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectObject(children[i].SceneObject, items);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
