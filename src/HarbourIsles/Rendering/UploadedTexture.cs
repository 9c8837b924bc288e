namespace HarbourIsles.Rendering;

/// <summary>A texture as the window library holds it (id 0 when the upload failed), with the version it shows and the draw that used it last.</summary>
internal sealed class UploadedTexture
{
    public Raylib_cs.Texture2D Gpu;
    public int Version;
    public int LastUsedDraw;
}
