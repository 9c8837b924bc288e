namespace HarbourIsles.Rendering;

/// <summary>A mesh as the window library holds it, with the engine mesh version it was made from and the draw that used it last.</summary>
internal sealed class UploadedMesh
{
    public Raylib_cs.Mesh Gpu;
    public int Version;
    public int LastUsedDraw;
}
