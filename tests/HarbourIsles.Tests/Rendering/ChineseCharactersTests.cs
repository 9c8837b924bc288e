/*
 * Scans the C# sources under src, comments included, and gathers each Chinese character the font's
 * list lacks, so the failure message names exactly what to add.
 */
using System.Text;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

/// <summary>The list of Chinese characters the font takes from a system face holds every one the game's own texts use.</summary>
public class ChineseCharactersTests
{
    [Fact]
    public void Every_chinese_character_of_the_games_code_is_in_the_fonts_list()
    {
        var listed = new HashSet<int>(GameFont.ChineseCodepoints());
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryPaths.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Files under obj are generated by the build, not written by hand.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            {
                if (IsChinese(rune) && !listed.Contains(rune.Value))
                    missing.Add(rune.ToString());
            }
        }

        Assert.True(missing.Count == 0, $"Add to assets/{GameFont.ChineseCharactersPath}: {string.Concat(missing)}");
    }

    /// <summary>
    /// Punctuation and full-width forms count too, such as 0x3002 and 0xFF0C, since texts need
    /// those glyphs as much as the ideographs.
    /// </summary>
    private static bool IsChinese(Rune rune) =>
        rune.Value is >= 0x2E80 and <= 0x9FFF or >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFFEF;
}
