/*
 * Checks how content files fill engine records: audio clips looked up by name for component
 * fields, and asset files whose fields set public properties. Each test writes JSON below a
 * temporary folder with Write, then Load builds a ContentLibrary from that folder, the host's
 * engine and this test assembly, which supplies SoundProbe. Files therefore have to be written
 * before Load is called. A mistake in a scene is expected as a thrown ContentException, while a
 * mistake in an asset file is collected in LoadErrors.
 */
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tests.Storage;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Content;

/// <summary>Engine records in content files: sounds named after the engine's clips, and records whose settings are properties.</summary>
public sealed class EngineRecordContentTests : IDisposable
{
    /// <summary>
    /// Scene errors begin with the file's path relative to the content folder, written with forward
    /// slashes; the JSON path of the bad value follows.
    /// </summary>
    private const string SceneFile = "scenes/Level1.scene.json: ";

    private readonly HeadlessHost _host = new(TestBuild.Options);
    private readonly TempDirectory _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void A_sound_field_takes_the_engines_clip_of_that_name_also_one_the_host_registered_after_loading()
    {
        Write("scenes/Level1.scene.json", """
            { "objects": [ { "name": "Speaker", "components": [ { "type": "SoundProbe", "fields": { "clip": "Coins", "table": [ { "Name": "pay", "Clip": "Chime" } ] } } ] } ] }
            """);
        // Coins is registered before Load and Chime after it, yet both must resolve, so a clip
        // name cannot be settled for good while the library loads.
        var coins = new AudioClip("Coins", 8000, [0f, 0.25f, 0f]);
        Engine.Audio.Clips.Register(coins);
        var library = Load();
        var chime = new AudioClip("Chime", 8000, [0f, 0.5f, 0f]);
        Engine.Audio.Clips.Register(chime);

        var scene = new Scene(Engine, "Level1", 1);
        library.BuildScene(scene);

        var probe = scene.RootObjects[0].Get<SoundProbe>()!;
        // Same rather than Equal: the probe must hold the very clip that was registered, both in a
        // plain field and inside a table row.
        Assert.Same(coins, probe.clip);
        Assert.Same(chime, probe.table[0].Clip);
    }

    [Fact]
    public void An_unknown_sound_names_the_place_and_the_scene_adds_nothing()
    {
        Write("scenes/Level1.scene.json", """
            { "objects": [ { "name": "Speaker", "components": [ { "type": "SoundProbe", "fields": { "clip": "Fanfare" } } ] } ] }
            """);
        // Created outside the lambda so that its root objects can still be inspected after the
        // throw.
        var scene = new Scene(Engine, "Level1", 1);

        var error = Assert.Throws<ContentException>(() => Load().BuildScene(scene));

        Assert.Equal(SceneFile + "objects[0].components[0].fields.clip: no sound named \"Fanfare\" among the engine's clips", error.Message);
        // The Speaker object is valid in itself, so this catches a build that adds objects before
        // all their fields have resolved.
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void An_asset_file_sets_the_public_properties_of_an_engine_record()
    {
        Write("sprites/Gold.asset.json", """{ "type": "Sprite", "name": "Gold", "fields": { "Color": "#F5C542" } }""");
        // An explicit null is a legal value for this property and reads back as null, not as an
        // error or a default colour.
        Write("sprites/Plain.asset.json", """{ "type": "Sprite", "name": "Plain", "fields": { "Color": null } }""");

        var library = Load();

        Assert.Empty(library.LoadErrors);
        Assert.Equal(Color.FromHex("#F5C542"), library.TryGetAsset<Sprite>("Gold")!.Color);
        Assert.Null(library.TryGetAsset<Sprite>("Plain")!.Color);
    }

    /// <summary>
    /// Each row holds a file path, its JSON and the exact error line. The hint appears for "color",
    /// which differs from "Color" only in case, while "Name" is refused without one.
    /// </summary>
    public static TheoryData<string, string, string> RefusedProperties => new()
    {
        // A misspelt property is as wrong as a misspelt field, with the same hint.
        { "sprites/Tint.asset.json", """{ "type": "Sprite", "fields": { "color": "#FFFFFF" } }""", "sprites/Tint.asset.json: fields.color: Sprite has no configuration field \"color\" (did you mean \"Color\"?)" },
        // The name comes from "name", never from the fields.
        { "sprites/Renamed.asset.json", """{ "type": "Sprite", "fields": { "Name": "Other" } }""", "sprites/Renamed.asset.json: fields.Name: Sprite has no configuration field \"Name\"" },
        { "sprites/Wrong.asset.json", """{ "type": "Sprite", "fields": { "Color": 3 } }""", "sprites/Wrong.asset.json: fields.Color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got 3" },
    };

    [Theory]
    [MemberData(nameof(RefusedProperties))]
    public void An_asset_property_that_does_not_exist_or_does_not_fit_is_one_error_line(string file, string json, string expected)
    {
        Write(file, json);

        var library = Load();

        // Comparing the whole list also proves that one mistake gives one line, with no follow-up
        // errors.
        Assert.Equal([expected], library.LoadErrors);
        Assert.True(_host.Log.Contains(expected));
    }

    [Fact]
    public void Components_take_only_their_configuration_fields_not_their_properties()
    {
        Write("scenes/Level1.scene.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "SoundProbe", "fields": { "Enabled": false } } ] } ] }
            """);

        var error = Assert.Throws<ContentException>(() => Load().BuildScene(new Scene(Engine, "Level1", 1)));

        Assert.Equal(SceneFile + "objects[0].components[0].fields.Enabled: SoundProbe has no configuration field \"Enabled\"", error.Message);
    }

    private ContentLibrary Load() => new(Engine, _folder.Path, typeof(EngineRecordContentTests).Assembly);

    private void Write(string file, string text)
    {
        // Splitting on '/' lets the path be joined with the platform's own separator. The
        // directory is created next because WriteAllText does not create missing ones.
        var path = _folder.Combine(file.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // The loader sets these through reflection, which the compiler cannot see.
#pragma warning disable CS0649

    /// <summary>A sound and a table of named sounds, as a scene's sound manager holds them.</summary>
    internal sealed class SoundProbe : Component
    {
        [Config] public AudioClip? clip;
        [Config] public List<NamedSound> table = new();
    }

    /// <summary>
    /// Its fields carry no Config attribute, yet the "table" row sets them by name: inside a
    /// record, plain public fields are enough.
    /// </summary>
    internal sealed class NamedSound
    {
        public string Name = "";
        public AudioClip? Clip;
    }
#pragma warning restore CS0649
}
