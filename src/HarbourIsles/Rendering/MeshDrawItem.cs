using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>One generated mesh to draw this frame: the mesh, the texture on it (none for plain colour), its world matrix in right-handed space (row-vector) and its colour.</summary>
internal readonly record struct MeshDrawItem(Mesh Mesh, Texture? Texture, Matrix4x4 World, Color Color) : ISceneDrawItem<MeshDrawItem>
{
    /// <summary>A mirroring scale turns the triangles' winding, so such a mesh is drawn without back-face culling.</summary>
    public bool IsMirrored => GlSpace.IsMirroring(World);

    /// <summary>
    /// The object's mesh when it has a live mesh holder with triangles and a live mesh appearance, coloured
    /// by the material's colour times the tint, unless that is fully clear.
    /// </summary>
    public static void AddFrom(SceneObject sceneObject, List<MeshDrawItem> items)
    {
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
        if (holder is not null && appearance is not null)
            Add(sceneObject, holder, appearance, items);
    }

    /// <summary>The object's mesh from its first live holder and appearance, as above.</summary>
    public static void Add(SceneObject sceneObject, MeshHolder holder, MeshAppearance appearance, List<MeshDrawItem> items)
    {
        if (holder.Mesh is { TriangleCount: > 0 } mesh)
        {
            var material = appearance.Material;
            var color = material is null ? appearance.Tint : Multiply(material.Color, appearance.Tint);
            if (color.A > 0f)
                items.Add(new MeshDrawItem(mesh, material?.MainTexture, GlSpace.WorldMatrix(sceneObject.Transform.WorldMatrix), color));
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
