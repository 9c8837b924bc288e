/*
 * Writes content files into a temporary folder, loads them with ContentLibrary and compares the
 * resulting error lines. The table tests describe a file as one string, path and JSON joined by a
 * bar, which Asset and Component build and LoadOne splits, writes and loads. Asset errors appear
 * as soon as the library is made, whereas a component's values are checked when its scene is
 * built, so LoadOne reads the two from different places. One further test copies the game's whole
 * content, damages a single file and follows the consequences into the first level.
 */
using HarbourIsles.Engine;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>
/// The ranges of the game's content numbers: a value far out (a pool of two billion) is a load error
/// that names the file, the path and the range before anything is made, and every value the game
/// gives a meaning (a negative capacity for unlimited, a first upgrade cost of 0) still loads.
/// </summary>
public sealed class ContentBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so engine, log and folder are
    /// not shared between cases.
    /// </summary>
    private readonly GameTestHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("harbour-bounds-");

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void A_fish_pool_of_two_billion_is_a_load_error_and_the_level_shows_it_without_making_the_pool()
    {
        CopyGameContent();
        const string fish = "items/Fish.asset.json";
        // The damaged text must be written after the copy, because Write overwrites the file
        // already there. Replace looks for the exact text: if the fish file stated another pool
        // size, nothing would be damaged and the expected error would be missing.
        Write(fish, File.ReadAllText(Path.Combine(GameContent.Root, fish)).Replace("\"_startPoolSize\": 24", "\"_startPoolSize\": 2000000000", StringComparison.Ordinal));
        // Taken before the library is made, so the check at the end covers loading the content as
        // well as the failed level build.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        SceneCatalog.RegisterAll(Engine);
        var library = new ContentLibrary(Engine, _folder.FullName, typeof(GameManager).Assembly);
        const string line = "items/Fish.asset.json: fields._startPoolSize: 2000000000 is out of the allowed range 0 to 10000";
        Assert.Equal(line, library.LoadErrors[0]);
        // The files that refer to the fish are left out with a line each, which names the fish.
        Assert.All(library.LoadErrors.Skip(1), error => Assert.EndsWith("refers to asset \"Fish\", which could not be loaded", error));
        Assert.True(_host.Log.Contains(line));
        Assert.Null(library.TryGetAsset<ItemType>("Fish"));

        // The first level lists the fish among its kinds: it fails to build, the error is shown, the game goes on.
        library.RegisterScenes(Engine.Scenes);
        // Scene 0 reads the saved index and moves on to that level, here index 1, within the
        // frames stepped below.
        _host.Preferences.SetInt(App.PREFS_SCENE_KEY, 1);
        Engine.LoadSceneNow(0);
        _host.StepFrames(3);

        // The failed level still becomes the active scene, but an empty one: nothing half built is
        // left in it.
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Assert.Empty(Engine.ActiveScene.RootObjects);
        Assert.StartsWith("Scene \"Level1\" failed to build: scenes/Level1.scene.json: ", Engine.Scenes.LastLoadError);
        Assert.Contains("\"Fish\"", Engine.Scenes.LastLoadError);
        // The limit, 1L << 30, is 1,073,741,824 bytes; the counter covers the current thread only.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore < 1L << 30, "Loading the broken content allocated a gigabyte or more.");
    }

    /// <summary>
    /// Pairs of a file and the end of its error line. The two ItemType rows with a bad number lack
    /// a template as well, yet expect the range error alone, since LoadOne accepts no more than one
    /// line. Several rows sit one step past a limit, such as 10001 against 10000, and list entries
    /// are named by a zero-based index, so -5 in [10, -5] is _levels[1].
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // An item kind without its template would fail at its first spawn; it fails at load instead.
        { Asset("ItemType", "\"reward\": 3"), "fields.template: ItemType needs \"template\", which is not set" },
        { Asset("ItemType", "\"_startPoolSize\": 10001"), "fields._startPoolSize: 10001 is out of the allowed range 0 to 10000" },
        { Asset("ItemType", "\"reward\": -1"), "fields.reward: -1 is out of the allowed range 0 to 100000" },
        { Asset("Noise", "\"_size\": 0"), "fields._size: 0 is out of the allowed range 1 to 2048" },
        { Asset("Noise", "\"_radius\": 0"), "fields._radius: 0 is out of the allowed range 0.001 to 1000000" },
        { Asset("ProceduralMesh", "\"_width\": 100000"), "fields._width: 100000 is out of the allowed range 1 to 1000" },
        { Component("ItemStack", "\"_totalCapacity\": 10001"), "objects[0].components[0].fields._totalCapacity: 10001 is out of the allowed range -1000000 to 10000" },
        { Component("GridLayout3D", "\"_columns\": 0"), "objects[0].components[0].fields._columns: 0 is out of the allowed range 1 to 1000" },
        { Component("ItemSpawner", "\"spawnRate\": -1"), "objects[0].components[0].fields.spawnRate: -1 is out of the allowed range 0 to 1000" },
        { Component("UpgradeField", "\"_levels\": [10, -5]"), "objects[0].components[0].fields._levels[1]: -5 is out of the allowed range 0 to 1000000" },
        { Component("ItemDemandComponent", "\"_levels\": [ { \"maxAmount\": 20000 } ]"), "objects[0].components[0].fields._levels[0].maxAmount: 20000 is out of the allowed range 0 to 10000" },
        { Component("SpawnGroup", "\"_spawnData\": [ { \"amount\": 2000000000 } ]"), "objects[0].components[0].fields._spawnData[0].amount: 2000000000 is out of the allowed range -1000000 to 10000" },
        { Component("ParticleEmitter", "\"Capacity\": 100001"), "objects[0].components[0].fields.Capacity: 100001 is out of the allowed range 0 to 100000" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_game_value_out_of_its_range_or_left_unset_is_refused_with_its_line(string fileAndText, string expected)
    {
        var error = LoadOne(fileAndText);

        Assert.NotNull(error);
        // Only the end is compared; the part before it names the file.
        Assert.EndsWith(": " + expected, error);
    }

    /// <summary>
    /// Values at or near the edge of a range which must not be refused. The ItemType row brings a
    /// template because without one it would fail for that reason instead, and the seed is the
    /// largest int.
    /// </summary>
    public static TheoryData<string> MeaningfulValues => new()
    {
        Asset("ItemType", "\"template\": { \"template\": \"Crate\" }, \"_startPoolSize\": 0, \"reward\": 0"),
        Asset("Noise", "\"_octaves\": -3, \"_size\": 1"),
        Asset("ProceduralMesh", "\"_width\": 1, \"_height\": 1"),
        Component("ItemStack", "\"_totalCapacity\": -1"),
        Component("GridLayout3D", "\"_columns\": 1, \"_rows\": 1, \"_size\": 0"),
        Component("ItemSpawner", "\"spawnRate\": 0"),
        Component("UpgradeField", "\"_levels\": [0, 4]"),
        Component("ItemDemandComponent", "\"_levels\": [ { \"maxAmount\": 0 }, { \"maxAmount\": 1 } ]"),
        Component("SpawnGroup", "\"_spawnData\": [ { \"amount\": -2 }, { \"amount\": 0 } ]"),
        Component("ProcuduralMeshComponent", "\"seed\": 2147483647"),
    };

    [Theory]
    [MemberData(nameof(MeaningfulValues))]
    public void Values_the_game_gives_a_meaning_still_load(string fileAndText)
    {
        Assert.Null(LoadOne(fileAndText));
        // LoadOne returns just the load error, so this also catches an error about a content file
        // that was logged without being returned.
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains(".json: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces are plain JSON.
    /// Asset("Noise", "\"_size\": 0") gives items/Probe.asset.json|{ "type": "Noise", "fields": {
    /// "_size": 0 } }.
    /// </summary>
    private static string Asset(string type, string fields) =>
        $$"""items/Probe.asset.json|{ "type": "{{type}}", "fields": { {{fields}} } }""";

    private static string Component(string type, string fields) =>
        $$"""scenes/Probe.scene.json|{ "objects": [ { "name": "Probe", "components": [ { "type": "{{type}}", "fields": { {{fields}} } } ] } ] }""";

    /// <summary>Loads a library of one file and opens its scene, if it is one; the one load error, or null.</summary>
    private string? LoadOne(string fileAndText)
    {
        // The limit of 2 splits at the first bar only, so the JSON itself may contain one.
        var parts = fileAndText.Split('|', 2);
        Write(parts[0], parts[1]);
        // Gives the template reference in MeaningfulValues something to resolve to; it must exist
        // before the library is made.
        Write("templates/Crate.template.json", "{}");
        var library = new ContentLibrary(Engine, _folder.FullName, typeof(GameManager).Assembly);
        // Without a scene file the probe is an asset, and its errors are already in the library.
        // Assert.Single makes a second line for the same mistake a failure.
        if (!library.SceneFileExists("Probe"))
            return library.LoadErrors.Count == 0 ? null : Assert.Single(library.LoadErrors);
        // The library itself has to be free of errors here, so that whatever LastLoadError reports
        // comes from building the scene.
        Assert.Empty(library.LoadErrors);
        Engine.Scenes.LoadOutsideBuildNow("Probe", library.BuildScene);
        return Engine.Scenes.LastLoadError;
    }

    private void CopyGameContent()
    {
        // Relative paths are turned to forward slashes because Write splits on them; a backslash
        // would otherwise end up inside a single name on Windows.
        foreach (var path in Directory.EnumerateFiles(GameContent.Root, "*.json", SearchOption.AllDirectories))
            Write(Path.GetRelativePath(GameContent.Root, path).Replace('\\', '/'), File.ReadAllText(path));
    }

    private void Write(string file, string text)
    {
        // Splits the content path and joins it again with the platform's separator. Missing
        // folders are created first, as File.WriteAllText does not make them.
        var path = Path.Combine([_folder.FullName, .. file.Split('/')]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
