using System.Numerics;
using HarbourIsles.Engine.Visuals;
using Raylib_cs;
using EngineMesh = HarbourIsles.Engine.Visuals.Mesh;
using EngineTexture = HarbourIsles.Engine.Visuals.Texture;

namespace HarbourIsles.Rendering;

/// <summary>
/// Keeps the window library's copy of every engine mesh and texture being drawn: uploaded when first
/// drawn, again when its version changes, and released once it has not been drawn for a while or when
/// the renderer unloads. Needs the window open; in steady state it allocates nothing.
/// </summary>
internal sealed unsafe class GpuUploadCache
{
    // About two seconds at 60 frames: an object hidden for a moment keeps its upload.
    private const int UnusedDrawsBeforeRelease = 120;

    private readonly Dictionary<EngineMesh, UploadedMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, UploadedTexture> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public Raylib_cs.Mesh MeshFor(EngineMesh mesh, int draw)
    {
        if (!_meshes.TryGetValue(mesh, out var uploaded))
        {
            uploaded = new UploadedMesh { Gpu = Upload(mesh), Version = mesh.Version };
            _meshes.Add(mesh, uploaded);
        }
        else if (uploaded.Version != mesh.Version)
        {
            Raylib.UnloadMesh(uploaded.Gpu);
            uploaded.Gpu = Upload(mesh);
            uploaded.Version = mesh.Version;
        }
        uploaded.LastUsedDraw = draw;
        return uploaded.Gpu;
    }

    /// <summary>The library's texture, or one with id 0 when it could not be made.</summary>
    public Texture2D TextureFor(EngineTexture texture, int draw)
    {
        if (!_textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = new UploadedTexture { Gpu = Upload(texture), Version = texture.Version };
            _textures.Add(texture, uploaded);
        }
        else if (uploaded.Version != texture.Version)
        {
            // A texture keeps its size for life, so new pixels go into the same library texture.
            if (uploaded.Gpu.Id != 0)
            {
                fixed (PixelColor* pixels = texture.Pixels)
                    Raylib.UpdateTexture(uploaded.Gpu, pixels);
            }
            uploaded.Version = texture.Version;
        }
        uploaded.LastUsedDraw = draw;
        return uploaded.Gpu;
    }

    /// <summary>Releases what has not been drawn for a while; removing while walking is safe for this dictionary.</summary>
    public void ReleaseUnused(int draw)
    {
        foreach (var (mesh, uploaded) in _meshes)
        {
            if (draw - uploaded.LastUsedDraw > UnusedDrawsBeforeRelease)
            {
                Raylib.UnloadMesh(uploaded.Gpu);
                _meshes.Remove(mesh);
            }
        }
        foreach (var (texture, uploaded) in _textures)
        {
            if (draw - uploaded.LastUsedDraw > UnusedDrawsBeforeRelease)
            {
                UnloadTexture(uploaded);
                _textures.Remove(texture);
            }
        }
    }

    public void ReleaseAll()
    {
        foreach (var uploaded in _meshes.Values)
            Raylib.UnloadMesh(uploaded.Gpu);
        _meshes.Clear();
        foreach (var uploaded in _textures.Values)
            UnloadTexture(uploaded);
        _textures.Clear();
    }

    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        int vertexCount = GlMeshLayout.VertexCount(mesh);
        bool indexed = GlMeshLayout.UsesIndices(mesh);
        // The library's allocator, because unloading the mesh frees these arrays with it.
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 3u * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 3u * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc(checked((uint)vertexCount * 2u * sizeof(float))),
            Indices = indexed ? (ushort*)Raylib.MemAlloc(checked((uint)mesh.Triangles.Length * sizeof(ushort))) : null,
        };
        GlMeshLayout.Write(
            mesh,
            new Span<Vector3>(gpu.Vertices, vertexCount),
            new Span<Vector3>(gpu.Normals, vertexCount),
            new Span<Vector2>(gpu.TexCoords, vertexCount),
            indexed ? new Span<ushort>(gpu.Indices, mesh.Triangles.Length) : Span<ushort>.Empty);
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        fixed (PixelColor* pixels = texture.Pixels)
            return SmoothTextureUpload.Upload(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
    }

    private static void UnloadTexture(UploadedTexture uploaded)
    {
        if (uploaded.Gpu.Id != 0)
            Raylib.UnloadTexture(uploaded.Gpu);
    }
}
