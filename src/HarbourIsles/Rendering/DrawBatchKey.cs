using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// What one instanced draw shares: the geometry (a unit shape, or a generated mesh with its texture),
/// whether its instances are mirrored (drawn without back-face culling) and whether they are
/// see-through (drawn after everything solid). Colours differ per instance, so they are not part of it.
/// </summary>
internal readonly struct DrawBatchKey : IEquatable<DrawBatchKey>
{
    private DrawBatchKey(int shape, Mesh? mesh, Texture? texture, bool mirrored, bool translucent)
    {
        Shape = shape;
        Mesh = mesh;
        Texture = texture;
        Mirrored = mirrored;
        Translucent = translucent;
    }

    /// <summary>The renderer's mesh slot of a unit shape (see <see cref="ShapeDetail"/>), or −1 for a generated mesh.</summary>
    public int Shape { get; }

    public Mesh? Mesh { get; }

    public Texture? Texture { get; }

    public bool Mirrored { get; }

    public bool Translucent { get; }

    public static DrawBatchKey ForShape(ShapeKind shape, bool mirrored, bool translucent) => ForShapeSlot((int)shape, mirrored, translucent);

    public static DrawBatchKey ForShapeSlot(int slot, bool mirrored, bool translucent) => new(slot, null, null, mirrored, translucent);

    public static DrawBatchKey ForMesh(Mesh mesh, Texture? texture, bool mirrored, bool translucent) => new(-1, mesh, texture, mirrored, translucent);

    public bool Equals(DrawBatchKey other) =>
        Shape == other.Shape && ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Texture, other.Texture)
        && Mirrored == other.Mirrored && Translucent == other.Translucent;

    public override bool Equals(object? obj) => obj is DrawBatchKey other && Equals(other);

    public override int GetHashCode() =>
        HashCode.Combine(Shape, Mesh is null ? 0 : Mesh.GetHashCode(), Texture is null ? 0 : Texture.GetHashCode(), Mirrored, Translucent);
}
