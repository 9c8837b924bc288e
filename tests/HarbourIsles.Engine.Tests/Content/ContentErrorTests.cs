/*
 * Writes small broken content files to a temporary folder, loads them with a real ContentLibrary
 * and compares the error texts. Asset and template files are read when the library is constructed,
 * and their failures are collected in LoadErrors and logged. Scene files are read only when a
 * scene is built, and there a failure is thrown as a ContentException. So a test must write its
 * assets and templates before calling Load, while scenes may follow later. The constructor lays
 * down a few valid files that the broken ones refer to.
 */
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tests.Storage;

namespace HarbourIsles.Engine.Tests.Content;

/// <summary>Broken content: every error names the file and the JSON path, and nothing of a broken file gets in.</summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Start of every message about the Level1 scene. The expected texts in BrokenScenes leave it
    /// out, and the test puts it in front.
    /// </summary>
    private const string SceneFile = "scenes/Level1.scene.json: ";

    private readonly HeadlessHost _host = new(TestBuild.Options);
    private readonly TempDirectory _folder = new();

    public ContentErrorTests()
    {
        Write("items/Wood.asset.json", """{ "type": "CargoKind", "name": "Wood" }""");
        // An asset of another type than CargoKind, needed for the case where a reference finds its
        // name but the wrong kind of asset.
        Write("items/Welcome.asset.json", """{ "type": "Banner", "name": "Welcome" }""");
        // The file has no "name", so the template is known by its file name, "Crate".
        Write("templates/Crate.template.json", """{ "components": [ { "type": "CargoBay" } ] }""");
    }

    public void Dispose()
    {
        // The host goes first, so the engine is gone before the folder its content came from.
        _host.Dispose();
        _folder.Dispose();
    }

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Each row holds the JSON put at the start of the scene's object list and the message
    /// expected, without the file name. Indexes count from zero: in the first row the bad value is
    /// the third entry of _levels, in the second component of the fourth object, hence
    /// objects[3].components[1].fields._levels[2]. Rows made with Probe have their fault in the
    /// only component of the first object. Misspelt names are deliberate, and the message must
    /// quote them as written.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        {
            """{ "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D", "components": [ { "type": "CargoBay" }, { "type": "FieldProbe", "fields": { "_levels": [1, 2, "x"] } } ] }""",
            "objects[3].components[1].fields._levels[2]: expected an integer, got \"x\""
        },
        { Probe("\"count\": 3000000000"), "objects[0].components[0].fields.count: expected an integer from -2147483648 to 2147483647, got 3000000000" },
        { Probe("\"speed\": \"fast\""), "objects[0].components[0].fields.speed: expected a number, got \"fast\"" },
        { Probe("\"flag\": 1"), "objects[0].components[0].fields.flag: expected true or false, got 1" },
        { Probe("\"weather\": \"Foggy\""), "objects[0].components[0].fields.weather: expected one of Calm, Breezy, Storm (Weather), got \"Foggy\"" },
        { Probe("\"colour\": \"#12345\""), "objects[0].components[0].fields.colour: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"#12345\"" },
        { Probe("\"offset\": [1, 2]"), "objects[0].components[0].fields.offset: expected an array of 3 numbers, got [1, 2]" },
        { Probe("\"shown\": \"A\""), "objects[0].components[0].fields.shown: expected an array, got \"A\"" },
        { Probe("\"demands\": [ { \"maxAmout\": 2 } ]"), "objects[0].components[0].fields.demands[0].maxAmout: DemandStep has no field \"maxAmout\"" },
        { Probe("\"capacity\": 3"), "objects[0].components[0].fields.capacity: FieldProbe has no configuration field \"capacity\"" },
        { Probe("\"state\": 1"), "objects[0].components[0].fields.state: \"state\" is not a configuration field of FieldProbe" },
        { Probe("\"callback\": null"), "objects[0].components[0].fields.callback: \"callback\" is not a configuration field of FieldProbe" },
        { Probe("\"count\": 1, \"count\": 2"), "objects[0].components[0].fields.count: the field \"count\" is set twice" },
        { """{ "name": "A", "components": [ { "type": "TapHooks", "fields": { "onTap": [] } } ] }""", "objects[0].components[0].fields.onTap: a List<Action> field holds calls, which content files cannot set" },
        { """{ "name": "A", "components": [ { "type": "CargoBy" } ] }""", "objects[0].components[0].type: unknown component type \"CargoBy\"" },
        { """{ "name": "A", "components": [ { "type": "cargobay" } ] }""", "objects[0].components[0].type: unknown component type \"cargobay\" (did you mean \"CargoBay\"?)" },
        { """{ "name": "A", "components": [ { "fields": {} } ] }""", "objects[0].components[0]: the component has no \"type\"" },
        { Probe("\"target\": \"Nowhere/Dock\""), "objects[0].components[0].fields.target: no object at \"Nowhere/Dock\": the scene has no top-level object \"Nowhere\"" },
        { Probe("\"target\": \"Island/Dokc\""), "objects[0].components[0].fields.target: no object at \"Island/Dokc\": \"Island\" has no child \"Dokc\"" },
        { Probe("\"bay\": \"A\""), "objects[0].components[0].fields.bay: \"A\" has no CargoBay" },
        { Probe("\"anyComponent\": { \"component\": \"Island/Dock\", \"type\": \"ShipEngine\" }"), "objects[0].components[0].fields.anyComponent: \"Island/Dock\" has no ShipEngine" },
        { Probe("\"target\": { \"objet\": \"A\" }"), "objects[0].components[0].fields.target.objet: unknown key \"objet\" in a reference; expected an object path, {\"object\": path}, {\"component\": path, \"type\": name} or {\"template\": name}" },
        { Probe("\"crateTemplate\": { \"template\": \"Barrel\" }"), "objects[0].components[0].fields.crateTemplate: no template named \"Barrel\"" },
        { Probe("\"kind\": \"Iron\""), "objects[0].components[0].fields.kind: no asset named \"Iron\"" },
        { Probe("\"kind\": \"Welcome\""), "objects[0].components[0].fields.kind: asset \"Welcome\" is a Banner; this field takes a CargoKind" },
        { Probe("\"kind\": { \"template\": \"Crate\" }"), "objects[0].components[0].fields.kind: a CargoKind field takes an asset name or {\"asset\": name}, got { \"template\": \"Crate\" }" },
        { """{ "name": "A", "componets": [] }""", "objects[0].componets: unknown key \"componets\" in an object (expected name, tag, active, position, rotation, scale, components, children)" },
        { """{ "tag": "Player" }""", "objects[0]: the object has no \"name\"" },
        { """{ "name": "A", "children": [ { "name": "B", "position": [0, "up", 0] } ] }""", "objects[0].children[0].position[1]: expected a number, got \"up\"" },
        { """{ "name": "A", "scale": "big" }""", "objects[0].scale: expected a number or an array of 3 numbers, got \"big\"" },
        { """{ "instance": "Barrel" }""", "objects[0].instance: no template named \"Barrel\"" },
        { """{ "instance": "Crate", "fields": { "ShipEngine": { "speed": 1 } } }""", "objects[0].fields.ShipEngine: \"Crate\" of the instance has no ShipEngine" },
        { """{ "instance": "Crate", "fields": { "Lid/CargoBay": { "capacity": 1 } } }""", "objects[0].fields[\"Lid/CargoBay\"]: the instance \"Crate\" has no object at \"Lid\"" },
        { """{ "instance": "Crate", "fields": { "CargoBay": { "size": 1 } } }""", "objects[0].fields.CargoBay.size: CargoBay has no configuration field \"size\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_the_file_and_the_place_and_adds_nothing(string objects, string expected)
    {
        // The case's objects come first so that their indexes start at 0. The valid Island with
        // its Dock stands last, which gives paths such as "Island/Dock" something to find even
        // though it comes later in the file.
        Write("scenes/Level1.scene.json", $$"""
            { "objects": [ {{objects}}, { "name": "Island", "children": [ { "name": "Dock", "components": [ { "type": "CargoBay" } ] } ] } ] }
            """);
        var library = Load();
        var scene = new Scene(Engine, "Level1", 1);

        var error = Assert.Throws<ContentException>(() => library.BuildScene(scene));

        // The full text is compared, so a change to the wording of an error must be made in the
        // table as well.
        Assert.Equal(SceneFile + expected, error.Message);
        // Island is valid and some rows hold further valid objects, yet none may remain: a scene
        // is added whole or not at all.
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void Unparsable_json_and_a_missing_scene_file_are_reported_with_where()
    {
        Write("scenes/Level1.scene.json", "{\n  \"objects\": [\n    { \"name\": \"A\" }\n    { \"name\": \"B\" }\n  ]\n}");
        // Loading succeeds although the scene file is broken, because scene files are not parsed
        // until they are built.
        var library = Load();

        var broken = Assert.Throws<ContentException>(() => library.BuildScene(new Scene(Engine, "Level1", 1)));
        // Level2 is never written in this test, so building it reaches the missing-file error.
        var missing = Assert.Throws<ContentException>(() => library.BuildScene(new Scene(Engine, "Level2", 2)));

        // Only the start is compared, as the rest of the message comes from the JSON parser.
        Assert.StartsWith(SceneFile + "line 4, column 5: invalid JSON: ", broken.Message);
        Assert.Equal("scenes/Level2.scene.json: the file does not exist", missing.Message);
    }

    [Fact]
    public void A_scene_that_fails_through_the_scene_loader_is_logged_shown_and_the_game_goes_on()
    {
        Write("scenes/Level1.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "CargoBay", "fields": { "capacity": "x" } } ] } ] }""");
        Write("scenes/Level2.scene.json", """{ "objects": [ { "name": "Fine" } ] }""");
        var library = Load();
        library.RegisterScenes(Engine.Scenes);

        // The load is carried out while frames are stepped, and the failure must not escape from
        // StepFrames as an exception.
        Engine.Scenes.LoadScene(1);
        _host.StepFrames(2);

        const string expected = "Scene \"Level1\" failed to build: scenes/Level1.scene.json: objects[0].components[0].fields.capacity: expected an integer, got \"x\"";
        Assert.Equal(expected, Engine.Scenes.LastLoadError);
        Assert.True(_host.Log.Contains(expected));
        // The failed scene still becomes the active one, only without objects, so the engine is
        // never left without a scene.
        Assert.Equal("Level1", Engine.ActiveScene.Name);
        Assert.Empty(Engine.ActiveScene.RootObjects);

        Engine.Scenes.LoadScene(2);
        _host.StepFrames(1);
        // A later load that succeeds clears the error of the earlier one.
        Assert.Null(Engine.Scenes.LastLoadError);
        Assert.NotNull(Engine.Find.ObjectNamed("Fine"));
    }

    [Fact]
    public void A_broken_library_file_gets_one_error_line_the_rest_loads_and_whatever_refers_to_it_fails()
    {
        // Without a "name" the asset is called "Bad" after its file, and the name stays known as
        // failed, so that references to it can say why.
        Write("items/Bad.asset.json", """{ "type": "CargoKind", "fields": { "reward": "lots" } }""");
        Write("items/Odd.asset.json", """{ "type": "Cargo", "name": "Odd" }""");
        // A plain string means a path to a scene object, and an asset belongs to no scene. The
        // error therefore points to the {"template": name} form.
        Write("items/Paths.asset.json", """{ "type": "CargoKind", "fields": { "template": "Crate" } }""");
        // The file name is new but the "name" inside repeats that of Wood.asset.json. The asset
        // already loaded keeps the name.
        Write("items/Wood2.asset.json", """{ "type": "CargoKind", "name": "Wood" }""");
        // First link of a chain: Bad fails, so Barge fails, and Tug below fails because it
        // contains Barge, although neither template has a fault of its own.
        Write("templates/Barge.template.json", """{ "components": [ { "type": "CargoBay", "fields": { "accepts": "Bad" } } ] }""");
        Write("templates/Tug.template.json", """{ "children": [ { "instance": "Barge" } ] }""");
        // The closing brace comes where the array needs a value or a bracket. It is the 19th
        // character, which gives the column expected below.
        Write("templates/Broken.template.json", "{ \"components\": [ }");
        // The copy of itself sits one level down, inside Deck, so looking only at the direct
        // children would miss it.
        Write("templates/Loop.template.json", """{ "children": [ { "name": "Deck", "children": [ { "instance": "Loop" } ] } ] }""");
        // A sound template among the broken ones, to show that their errors do not stop the rest
        // from loading.
        Write("templates/Fine.template.json", """{ "components": [ { "type": "CargoBay", "fields": { "accepts": "Wood" } } ] }""");

        var library = Load();

        const string badAsset = "items/Bad.asset.json: fields.reward: expected an integer, got \"lots\"";
        const string brokenTemplate = "templates/Broken.template.json: line 1, column 19: invalid JSON: ";
        // One error for each of Bad, Odd, Paths, Wood2, Barge, Tug, Broken and Loop. The exact
        // count also catches a file that is reported twice.
        Assert.Equal(8, library.LoadErrors.Count);
        Assert.Contains(badAsset, library.LoadErrors);
        Assert.Contains("items/Odd.asset.json: type: unknown asset type \"Cargo\"", library.LoadErrors);
        Assert.Contains("items/Paths.asset.json: fields.template: asset files cannot refer to scene objects (\"Crate\"); refer to a template with {\"template\": name}", library.LoadErrors);
        Assert.Contains("items/Wood2.asset.json: asset \"Wood\" is already loaded from items/Wood.asset.json; this file is left out", library.LoadErrors);
        Assert.Contains(library.LoadErrors, e => e.StartsWith(brokenTemplate, StringComparison.Ordinal));
        Assert.Contains("templates/Loop.template.json: children[0].children[0].instance: template \"Loop\" contains a copy of itself (Loop → Loop)", library.LoadErrors);
        Assert.Contains("templates/Barge.template.json: it refers to asset \"Bad\", which could not be loaded", library.LoadErrors);
        // The failure carries over however many files lie in between.
        Assert.Contains("templates/Tug.template.json: it refers to template \"Barge\", which could not be loaded", library.LoadErrors);
        // The same texts must reach the log, where they can be seen without asking the library.
        foreach (var error in library.LoadErrors)
            Assert.True(_host.Log.Contains(error), error);

        Assert.NotNull(library.TryGetAsset<CargoKind>("Wood"));
        Assert.Null(library.TryGetAsset<CargoKind>("Bad"));
        // The template's field holds the very asset the library hands out, not a second one with
        // equal values.
        Assert.Same(library.TryGetAsset<CargoKind>("Wood"), library.GetTemplate("Fine").Get<CargoBay>()!.accepts);
        // Unlike TryGetAsset, which gives null for a failed asset, GetTemplate throws and repeats
        // the reason recorded at load time.
        var refused = Assert.Throws<ContentException>(() => library.GetTemplate("Broken"));
        Assert.StartsWith("template \"Broken\" could not be loaded: " + brokenTemplate, refused.Message);

        // These scenes are written after the library was loaded and are still found, since a scene
        // file is read when it is built.
        Write("scenes/Level1.scene.json", """{ "objects": [ { "instance": "Tug" } ] }""");
        Write("scenes/Level2.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "fields": { "kind": "Bad" } } ] } ] }""");
        var viaTemplate = Assert.Throws<ContentException>(() => library.BuildScene(new Scene(Engine, "Level1", 1)));
        var viaAsset = Assert.Throws<ContentException>(() => library.BuildScene(new Scene(Engine, "Level2", 2)));
        // Each message quotes the recorded error of the thing it refers to. Tug's own error names
        // only Barge, the next link, so the scene's message does not go back as far as Bad; the
        // second scene refers to Bad directly and shows the root cause.
        Assert.Equal(SceneFile + "objects[0].instance: template \"Tug\" could not be loaded: templates/Tug.template.json: it refers to template \"Barge\", which could not be loaded", viaTemplate.Message);
        Assert.Equal("scenes/Level2.scene.json: objects[0].components[0].fields.kind: asset \"Bad\" could not be loaded: " + badAsset, viaAsset.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_one_error_line_and_an_empty_library()
    {
        var missing = _folder.Combine("nothing-here");
        // The constructor must not throw for a missing folder; it reports one error and leaves the
        // library usable but empty.
        var library = new ContentLibrary(Engine, missing, typeof(ContentErrorTests).Assembly);

        Assert.Equal([$"The content folder \"{missing}\" does not exist; no assets or templates were loaded."], library.LoadErrors);
        Assert.True(_host.Log.Contains(library.LoadErrors[0]));
        Assert.False(library.SceneFileExists("Level1"));
        // With nothing loaded, asking for a template fails in the same way as for any unknown
        // name.
        Assert.Throws<ContentException>(() => library.GetTemplate("Crate"));
    }

    /// <summary>
    /// Wraps field settings in an object "A" with a single FieldProbe, so faults in them are found
    /// under objects[0].components[0].fields. With two dollar signs on the string, single braces
    /// are plain JSON and only the doubled ones insert text: "count": 1 becomes "fields": {
    /// "count": 1 }.
    /// </summary>
    private static string Probe(string fields) =>
        $$"""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { {{fields}} } } ] }""";

    /// <summary>
    /// Reads the folder as it stands at the time of the call, so assets and templates written later
    /// are not in the returned library.
    /// </summary>
    private ContentLibrary Load() => new(Engine, _folder.Path, typeof(ContentErrorTests).Assembly);

    /// <summary>
    /// Names are given with forward slashes and split into segments, so the path is built with the
    /// platform's own separator. Missing folders are created, and an existing file of the same name
    /// is replaced.
    /// </summary>
    private void Write(string file, string text)
    {
        var path = _folder.Combine(file.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
