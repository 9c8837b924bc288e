using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Session;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The one typeface of every text on screen, loaded once at the largest size drawn so smaller text
/// is only ever scaled down (with mipmaps, so it stays smooth). When the file is missing or cannot be
/// read, the window library's built-in font stands in, after one error line. The shipped face has
/// no Chinese letters; the game's own Chinese texts (its log lines, which the SDK test panels show)
/// take theirs from a Chinese face of the system when one is installed, merged into the same atlas.
/// </summary>
internal sealed unsafe class GameFont
{
    public const string RelativePath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Every Chinese character the game's own texts use, one after the other.</summary>
    public const string ChineseCharactersPath = "fonts/cjk-characters.txt";

    /// <summary>System faces with Chinese letters, in the order they are tried; the first that exists is used.</summary>
    public static readonly IReadOnlyList<string> ChineseFacePaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/arphic/uming.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttf",
        "C:/Windows/Fonts/simhei.ttf",
        "C:/Windows/Fonts/simsun.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
    ];

    /// <summary>
    /// Glyph height in the atlas, in pixels: the largest text the game draws (the splash title, 68
    /// layout units) on a 1080-pixel-high screen, where the interface is drawn half as large again.
    /// </summary>
    public const int AtlasSize = 108;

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
        Font loaded = TryLoadWithChinese(path, codepoints, out bool withChinese);
        if (!withChinese)
        {
            byte[] fileName = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* name = fileName)
            fixed (int* glyphs = codepoints)
                loaded = Raylib.LoadFontEx((sbyte*)name, AtlasSize, glyphs, codepoints.Length);
        }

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

    /// <summary>The code points of the game's Chinese characters, read from <see cref="ChineseCharactersPath"/>; none when the file is missing.</summary>
    public static int[] ChineseCodepoints()
    {
        string? path = AssetLocator.Find(ChineseCharactersPath);
        if (path is null)
            return Array.Empty<int>();
        var codepoints = new List<int>();
        foreach (var rune in File.ReadAllText(path).EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune) && !codepoints.Contains(rune.Value))
                codepoints.Add(rune.Value);
        }
        return codepoints.ToArray();
    }

    /// <summary>
    /// The shipped face's glyphs and the game's Chinese ones from a system face, in one atlas; false
    /// (and nothing loaded) when no Chinese face is installed or either face cannot be read.
    /// </summary>
    private static Font TryLoadWithChinese(string path, int[] latin, out bool loaded)
    {
        loaded = false;
        var chinese = ChineseCodepoints();
        string? face = null;
        foreach (var candidate in ChineseFacePaths)
        {
            if (File.Exists(candidate))
            {
                face = candidate;
                break;
            }
        }
        if (chinese.Length == 0 || face is null)
        {
            Log.Startup("No Chinese face is installed; the game's Chinese texts show as question marks.");
            return default;
        }

        byte[] latinFile, chineseFile;
        try
        {
            latinFile = File.ReadAllBytes(path);
            chineseFile = File.ReadAllBytes(face);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The faces '{path}' and '{face}' could not be read ({ex.Message}); Chinese texts show as question marks.");
            return default;
        }

        GlyphInfo* latinGlyphs;
        GlyphInfo* chineseGlyphs;
        fixed (byte* data = latinFile)
        fixed (int* points = latin)
            latinGlyphs = Raylib.LoadFontData(data, latinFile.Length, AtlasSize, points, latin.Length, FontType.Default);
        fixed (byte* data = chineseFile)
        fixed (int* points = chinese)
            chineseGlyphs = Raylib.LoadFontData(data, chineseFile.Length, AtlasSize, points, chinese.Length, FontType.Default);
        if (latinGlyphs == null || chineseGlyphs == null)
        {
            if (latinGlyphs != null)
                Raylib.UnloadFontData(latinGlyphs, latin.Length);
            if (chineseGlyphs != null)
                Raylib.UnloadFontData(chineseGlyphs, chinese.Length);
            Log.Error($"The face '{face}' could not be read as a font; Chinese texts show as question marks.");
            return default;
        }

        // One glyph list for the atlas, owned by the font from now on: the library frees it with the font.
        int count = latin.Length + chinese.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < latin.Length; i++)
            glyphs[i] = latinGlyphs[i];
        for (int i = 0; i < chinese.Length; i++)
            glyphs[latin.Length + i] = chineseGlyphs[i];
        Raylib.MemFree(latinGlyphs);
        Raylib.MemFree(chineseGlyphs);

        const int Padding = 4;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasSize, Padding, 0);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        loaded = true;
        Log.Info($"Chinese texts take their letters from '{face}'.");
        return font;
    }

    public void Unload()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
        _owned = false;
        Font = default;
    }
}
