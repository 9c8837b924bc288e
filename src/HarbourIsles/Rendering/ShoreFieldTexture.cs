using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>The window library's copy of a <see cref="ShoreField"/>, uploaded again when the field changes; needs the window open.</summary>
internal sealed unsafe class ShoreFieldTexture
{
    private Texture2D _texture;
    private int _version = -1;

    /// <summary>The texture's id; 0 before the first upload or when it could not be made.</summary>
    public uint Id => _texture.Id;

    public void Sync(ShoreField field)
    {
        if (field.Version == _version)
            return;
        _version = field.Version;
        fixed (byte* pixels = field.Pixels)
        {
            if (_texture.Id != 0 && _texture.Width == field.Width && _texture.Height == field.Height)
            {
                Raylib.UpdateTexture(_texture, pixels);
                return;
            }
            Unload();
            // Distances blend smoothly between texels, and the open water at the edge reaches on outwards.
            _texture = SmoothTextureUpload.Upload(pixels, field.Width, field.Height, PixelFormat.UncompressedGrayscale);
        }
    }

    public void Unload()
    {
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
