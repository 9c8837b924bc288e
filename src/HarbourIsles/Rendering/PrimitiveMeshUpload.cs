using System.Numerics;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>Hands a <see cref="PrimitiveGeometry"/> to the window library as a mesh of its own; needs the window open.</summary>
internal static unsafe class PrimitiveMeshUpload
{
    public static Mesh Upload(PrimitiveGeometry geometry)
    {
        int vertexCount = geometry.Positions.Length;
        // The library's allocator, because unloading the mesh frees these arrays with it.
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = geometry.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 3u * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 3u * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 2u * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc(checked((uint)geometry.Indices.Length * sizeof(ushort))),
        };
        geometry.Positions.CopyTo(new Span<Vector3>(mesh.Vertices, vertexCount));
        geometry.Normals.CopyTo(new Span<Vector3>(mesh.Normals, vertexCount));
        geometry.TexCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, vertexCount));
        geometry.Indices.CopyTo(new Span<ushort>(mesh.Indices, geometry.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
