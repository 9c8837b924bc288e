/*
 * Checks that AssetLocator looks for an assets folder at the starting folder and then in the
 * folders above it. The first test builds a small tree in a temporary folder; the second uses the
 * default start and the real shipped files.
 */
using HarbourIsles.Rendering;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.Session;

public sealed class AssetLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("harbour-isles-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Touch(params string[] parts)
    {
        string path = Path.Combine([_root, .. parts]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
        return path;
    }

    [Fact]
    public void Assets_next_to_the_executable_come_before_those_further_up()
    {
        string above = Touch("assets", "fonts", "a.ttf");
        string beside = Touch("bin", "assets", "fonts", "a.ttf");
        string onlyAbove = Touch("assets", "fonts", "b.ttf");
        string start = Path.Combine(_root, "bin");

        Assert.Equal(beside, AssetLocator.Find("fonts/a.ttf", start));
        // The starting folder does not exist, and bin/assets has no b.ttf, so the search must pass
        // both and go on up to the root's copy.
        Assert.Equal(onlyAbove, AssetLocator.Find("fonts/b.ttf", Path.Combine(start, "deeper-does-not-exist")));
        Assert.NotEqual(above, AssetLocator.Find("fonts/a.ttf", start));
        Assert.Null(AssetLocator.Find("fonts/none.ttf", start));
    }

    [Fact]
    public void The_shipped_font_and_its_licence_are_found_from_the_build()
    {
        string? font = AssetLocator.Find(GameFont.RelativePath);

        Assert.NotNull(font);
        // A size check rules out an empty or placeholder file.
        Assert.True(new FileInfo(font).Length > 100_000);
        // The licence has to lie in the same folder as the font.
        string licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(font)!, "LICENSE-DejaVu.txt"));
        Assert.Contains("Bitstream", licence);
    }
}
