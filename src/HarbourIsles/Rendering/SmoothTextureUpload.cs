using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// Hands pixels to the window library as a texture that blends between its pixels and stops at its
/// edge instead of wrapping round, as terrain colours and the sea's shore distances both want; needs the window open.
/// </summary>
internal static unsafe class SmoothTextureUpload
{
    /// <summary>The library's texture, or one with id 0 when it could not be made.</summary>
    public static Texture2D Upload(void* pixels, int width, int height, PixelFormat format)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return texture;
    }
}
