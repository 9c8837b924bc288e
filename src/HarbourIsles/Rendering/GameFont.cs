using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Session;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The one typeface of every text on screen, loaded once at the largest size drawn so smaller text
/// is only ever scaled down (with mipmaps, so it stays smooth). When the file is missing or cannot be
/// read, the window library's built-in font stands in, after one error line.
/// </summary>
internal sealed unsafe class GameFont
{
    public const string RelativePath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Glyph height in the atlas, in pixels: the largest text the game draws.</summary>
    public const int AtlasSize = 72;

    // Latin punctuation beyond Latin-1 that texts are likely to hold.
    private static readonly int[] ExtraCodepoints = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605];

    private bool _owned;

    public Font Font { get; private set; }

    /// <summary>False while the built-in font stands in.</summary>
    public bool IsLoaded => _owned;

    /// <summary>Letter spacing for <paramref name="size"/>: the file's own metrics need none, the built-in font needs a tenth.</summary>
    public float SpacingFor(float size) => _owned ? 0f : size / 10f;

    /// <summary>ASCII, Latin-1 and a little more, in the order the atlas holds them.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>(256);
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        for (int c = 160; c < 256; c++)
            codepoints.Add(c);
        codepoints.AddRange(ExtraCodepoints);
        return codepoints.ToArray();
    }

    public void Load()
    {
        Font = Raylib.GetFontDefault();
        string? path = AssetLocator.Find(RelativePath);
        if (path is null)
        {
            Log.Error($"Font '{AssetLocator.FolderName}/{RelativePath}' not found next to the game or above it; the built-in font is used.");
            return;
        }

        var codepoints = Codepoints();
        Font loaded;
        byte[] fileName = Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* name = fileName)
        fixed (int* glyphs = codepoints)
            loaded = Raylib.LoadFontEx((sbyte*)name, AtlasSize, glyphs, codepoints.Length);

        // The library answers a file it cannot read with its built-in font or an empty one.
        var builtIn = Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == 0 || loaded.Texture.Id == builtIn.Texture.Id)
        {
            Log.Error($"Font '{path}' could not be loaded; the built-in font is used.");
            return;
        }

        var texture = loaded.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        loaded.Texture = texture;
        Raylib.SetTextureFilter(loaded.Texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Font = loaded;
        _owned = true;
    }

    public void Unload()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
        _owned = false;
        Font = default;
    }
}
