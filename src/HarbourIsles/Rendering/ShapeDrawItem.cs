using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>One shape to draw this frame: its primitive, its world matrix in right-handed space (row-vector) and its colour.</summary>
internal readonly record struct ShapeDrawItem(ShapeKind Shape, Matrix4x4 World, Color Color) : ISceneDrawItem<ShapeDrawItem>
{
    /// <summary>A mirroring scale turns the triangles' winding, so such a shape is drawn without back-face culling.</summary>
    public bool IsMirrored => GlSpace.IsMirroring(World);

    /// <summary>Every enabled shape appearance of the object that is not fully clear.</summary>
    public static void AddFrom(SceneObject sceneObject, List<ShapeDrawItem> items)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ShapeAppearance appearance)
                Add(sceneObject, appearance, items);
        }
    }

    /// <summary>The one appearance of the object, when it is enabled and not fully clear.</summary>
    public static void Add(SceneObject sceneObject, ShapeAppearance appearance, List<ShapeDrawItem> items)
    {
        if (appearance.IsLive && appearance.Color.A > 0f)
            items.Add(new ShapeDrawItem(appearance.Shape, GlSpace.WorldMatrix(sceneObject.Transform.WorldMatrix), appearance.Color));
    }
}
