/*
 * Feeds small, deliberately bad content files to the library and checks the wording and place of
 * the resulting errors. A test writes its files into a temporary folder with Write, then calls
 * Load, which reads assets and templates at once and gathers their faults in LoadErrors. Faults in
 * a scene file show up later, as a ContentException from BuildScene, and must leave the scene
 * empty. Probe and Copies produce the JSON, so the paths in the expected messages depend on the
 * shape these two helpers give it.
 */
using System.Numerics;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tests.Storage;

namespace HarbourIsles.Engine.Tests.Content;

/// <summary>Numbers out of their field's range, and builds that would make too many objects, are load errors that name where.</summary>
public sealed class ContentLimitTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestBuild.Options);
    /// <summary>
    /// The folder belongs to one test, as xUnit makes a new instance per test, so files of
    /// different tests cannot mix.
    /// </summary>
    private readonly TempDirectory _folder = new();

    /// <summary>
    /// The host goes first, so the engine has ended before the content folder is removed.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// A row holds the JSON of one scene object and the start of the message expected after the
    /// file name. Indexes in the path count from 0, and a range on an array field applies to its
    /// elements, hence costs[1] for the second cost. The number is quoted as the file writes it:
    /// 1e400 is beyond the largest double, about 1.8e308, yet the message shows 1e400 and not
    /// Infinity.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { Probe("\"poolSize\": 2000000000"), "objects[0].components[0].fields.poolSize: 2000000000 is out of the allowed range 0 to 10000" },
        { Probe("\"poolSize\": -1"), "objects[0].components[0].fields.poolSize: -1 is out of the allowed range 0 to 10000" },
        { Probe("\"capacity\": 10001"), "objects[0].components[0].fields.capacity: 10001 is out of the allowed range -1000000 to 10000" },
        { Probe("\"rate\": 100.5"), "objects[0].components[0].fields.rate: 100.5 is out of the allowed range 0 to 100" },
        { Probe("\"rate\": 1e39"), "objects[0].components[0].fields.rate: 1e39 is out of the allowed range 0 to 100" },
        { Probe("\"costs\": [10, 5000, 20]"), "objects[0].components[0].fields.costs[1]: 5000 is out of the allowed range 0 to 1000" },
        { Probe("\"steps\": [0.5, -10.5]"), "objects[0].components[0].fields.steps[1]: -10.5 is out of the allowed range -10 to 10" },
        { Probe("\"optionalCount\": 0"), "objects[0].components[0].fields.optionalCount: 0 is out of the allowed range 1 to 5" },
        { Probe("\"priced\": [ { \"price\": 1 }, { \"price\": 1001 } ]"), "objects[0].components[0].fields.priced[1].price: 1001 is out of the allowed range 0 to 1000" },
        // Fields without a range of their own take the default: finite and at most a million either way.
        { Probe("\"plain\": 1000001"), "objects[0].components[0].fields.plain: 1000001 is out of the allowed range -1000000 to 1000000" },
        { Probe("\"precise\": -1e400"), "objects[0].components[0].fields.precise: -1e400 is out of the allowed range -1000000 to 1000000" },
        { Probe("\"precise\": 1e400"), "objects[0].components[0].fields.precise: 1e400 is out of the allowed range -1000000 to 1000000" },
        { Probe("\"offset\": [0, 1e300, 0]"), "objects[0].components[0].fields.offset[1]: 1e300 is out of the allowed range -1000000 to 1000000" },
        // The field's own type still comes first: a byte is a byte.
        { Probe("\"small\": 300"), "objects[0].components[0].fields.small: expected an integer from 0 to 255, got 300" },
        // JSON has no NaN or Infinity; written as words they are no numbers at all.
        { Probe("\"rate\": NaN"), "line 1, column " },
        { Probe("\"rate\": \"Infinity\""), "objects[0].components[0].fields.rate: expected a number, got \"Infinity\"" },
        { """{ "name": "A", "position": [0, 2000000, 0] }""", "objects[0].position[1]: 2000000 is out of the allowed range -1000000 to 1000000" },
        { """{ "name": "A", "scale": 1e7 }""", "objects[0].scale: 1e7 is out of the allowed range -1000000 to 1000000" },
        { """{ "name": "A", "rotation": [0, -1e999, 0] }""", "objects[0].rotation[1]: -1e999 is out of the allowed range -1000000 to 1000000" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_out_of_its_range_names_the_file_the_path_and_the_range(string objects, string expected)
    {
        Write("scenes/Level1.scene.json", $$"""{ "objects": [ {{objects}} ] }""");
        // The scene is made directly and not loaded through the engine, so the exception reaches
        // the test itself.
        var scene = new Scene(Engine, "Level1", 1);

        var error = Assert.Throws<ContentException>(() => Load().BuildScene(scene));

        // Only the start is compared, because the row with the bare NaN leaves the column and the
        // parser's own words open.
        Assert.StartsWith("scenes/Level1.scene.json: " + expected, error.Message);
        // A failed build must not leave half of its objects behind.
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void The_ends_of_each_range_are_allowed()
    {
        // Both ends of a range belong to it: a poolSize of 10000 passes here, and a capacity of
        // 10000 would too, while 10001 is refused above. Plain and precise sit on the two ends of
        // the default range, a million either way.
        Write("scenes/Level1.scene.json", $$"""
            { "objects": [ {{Probe("""
                "poolSize": 10000, "capacity": -1000000, "rate": 0, "costs": [0, 1000], "steps": [-10, 10],
                "optionalCount": 5, "priced": [ { "price": 1000 } ], "plain": -1000000, "precise": 1000000,
                "small": 255, "offset": [-1000000, 0, 1000000]
                """)}} ] }
            """);
        var scene = new Scene(Engine, "Level1", 1);

        Load().BuildScene(scene);

        var probe = scene.RootObjects[0].Get<RangeProbe>()!;
        Assert.Equal((10_000, -1_000_000, 0f, 5), (probe.poolSize, probe.capacity, probe.rate, probe.optionalCount));
        Assert.Equal([0, 1000], probe.costs);
        Assert.Equal([-10f, 10f], probe.steps);
        Assert.Equal(1000, probe.priced[0].price);
        Assert.Equal((-1_000_000, 1_000_000d, (byte)255), (probe.plain, probe.precise, probe.small));
        Assert.Equal(new Vector3(-1_000_000, 0, 1_000_000), probe.offset);
    }

    [Fact]
    public void An_asset_out_of_range_is_one_error_line_and_whatever_refers_to_it_fails_too()
    {
        // 2000000000 still fits an int, whose largest value is 2147483647, so it is the range
        // check and not the type check that refuses it.
        Write("items/Wood.asset.json", """{ "type": "CargoKind", "name": "Wood", "fields": { "reward": 2000000000 } }""");
        Write("templates/Crate.template.json", """{ "components": [ { "type": "CargoBay", "fields": { "accepts": "Wood" } } ] }""");

        var library = Load();

        // The cause comes first and the template that depends on it second. The second line names
        // only the missing asset and does not repeat why it failed.
        Assert.Equal(
            [
                "items/Wood.asset.json: fields.reward: 2000000000 is out of the allowed range -1000000 to 1000000",
                "templates/Crate.template.json: it refers to asset \"Wood\", which could not be loaded",
            ],
            library.LoadErrors);
        Assert.Null(library.TryGetAsset<CargoKind>("Wood"));
    }

    /// <summary>
    /// The columns are boards per crate, components per board, copies and the expected message. In
    /// the first row a copy makes 201 objects, the crate and its 200 boards: 99 copies make 19,899
    /// and the 100th brings 20,100. In the second row 83 copies make 49,800 components and the 84th
    /// brings 50,400, while the objects stay at 168. The index in the message is one less, as it
    /// counts from 0.
    /// </summary>
    public static TheoryData<int, int, int, string> TooMany => new()
    {
        // 100 copies of a crate with 200 boards: the 100th copy passes 20,000 objects.
        { 200, 0, 100, "objects[99]: the file makes more than 20000 scene objects, the most one scene or template may make (it ran over inside this copy of templates/Crate.template.json)" },
        // 100 copies of a crate whose one board carries 600 components: the 84th passes 50,000.
        { 1, 600, 100, "objects[83]: the file makes more than 50000 components, the most one scene or template may make (it ran over inside this copy of templates/Crate.template.json)" },
    };

    [Theory]
    [MemberData(nameof(TooMany))]
    public void A_scene_that_would_make_too_many_objects_fails_where_it_ran_over_and_adds_nothing(int boards, int componentsPerBoard, int copies, string expected)
    {
        // With a count of 0 the joined text is empty and the board gets an empty component array,
        // which is valid JSON.
        var components = string.Join(", ", Enumerable.Repeat("""{ "type": "CargoBay" }""", componentsPerBoard));
        var board = $$"""{ "name": "Board", "components": [ {{components}} ] }""";
        Write("templates/Crate.template.json", $$"""{ "children": [ {{string.Join(", ", Enumerable.Repeat(board, boards))}} ] }""");
        Write("scenes/Level1.scene.json", $$"""{ "objects": [ {{string.Join(", ", Enumerable.Repeat("""{ "instance": "Crate" }""", copies))}} ] }""");
        var library = Load();
        // One crate alone is well within both limits, so the template loads; only the copies in
        // the scene add up to too much.
        Assert.Empty(library.LoadErrors);
        var scene = new Scene(Engine, "Level1", 1);

        var error = Assert.Throws<ContentException>(() => library.BuildScene(scene));

        Assert.Equal("scenes/Level1.scene.json: " + expected, error.Message);
        // The copies made before the limit was passed are not kept either.
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void Templates_that_copy_each_other_into_too_many_objects_fail_at_load_with_one_line()
    {
        // 30 × 30 × 30 boards from three short files.
        Write("templates/Board.template.json", "{}");
        // A crate makes 31 objects, itself and 30 boards, and a stack makes 1 + 30 × 31 = 931. In
        // the yard 21 stacks come to 19,552 objects with the yard itself, and the 22nd brings
        // 20,483, so the error names children[21].
        Write("templates/Crate.template.json", Copies("Board", 30));
        Write("templates/Stack.template.json", Copies("Crate", 30));
        Write("templates/Yard.template.json", Copies("Stack", 30));

        var library = Load();

        var error = Assert.Single(library.LoadErrors);
        Assert.Equal("templates/Yard.template.json: children[21]: the file makes more than 20000 scene objects, the most one scene or template may make (it ran over inside this copy of templates/Stack.template.json)", error);
        // A template that fails does not take down the ones it copies: Stack stays within the
        // limit and remains usable.
        Assert.NotNull(library.GetTemplate("Stack"));
    }

    /// <summary>
    /// The doubled backslash puts the JSON escape itself into the file, not a broken character.
    /// When the damaged text is a property name, the path ends at the object that holds it, since
    /// the name cannot be quoted.
    /// </summary>
    public static TheoryData<string, string> FoundByFuzzing => new()
    {
        // Escaped halves of surrogate pairs pass the parser and used to throw, without a place, when read.
        { "{ \"name\": \"A\\ud800\" }", "objects[0].name: a text holds half of a surrogate pair, which is no Unicode text" },
        { "{ \"name\": \"A\", \"\\udc00\": 1 }", "objects[0]: a text holds half of a surrogate pair, which is no Unicode text" },
        // A value written over several lines is quoted on one.
        { Probe("\"costs\": {\n  \"a\": 1\n}"), "objects[0].components[0].fields.costs: expected an array, got { \"a\": 1 }" },
        // The parser quotes the rest of a broken literal, newlines and all.
        { "{ \"name\": \"A\", \"active\": tru\n }, { \"name\": \"B\" }", "line 1, column " },
    };

    [Theory]
    [MemberData(nameof(FoundByFuzzing))]
    public void Damage_the_fuzzing_found_is_one_line_that_names_the_place(string objects, string expected)
    {
        Write("scenes/Level1.scene.json", $$"""{ "objects": [ {{objects}} ] }""");

        var error = Assert.Throws<ContentException>(() => Load().BuildScene(new Scene(Engine, "Level1", 1)));

        // The row with the broken literal gives only the start of the parser's message, so the
        // rest is not compared.
        Assert.StartsWith("scenes/Level1.scene.json: " + expected, error.Message);
        // One error has to stay one line, even when it quotes a value or parser text that contains
        // line breaks.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void An_asset_name_that_is_no_unicode_text_is_its_files_one_line()
    {
        // The asset has no readable name, so the error is placed by its file and the field. It is
        // collected in LoadErrors and does not stop the library from being constructed.
        Write("items/Wood.asset.json", "{ \"type\": \"CargoKind\", \"name\": \"Wo\\ud800od\" }");

        var library = Load();

        Assert.Equal(["items/Wood.asset.json: name: a text holds half of a surrogate pair, which is no Unicode text"], library.LoadErrors);
    }

    /// <summary>
    /// Builds a template whose children are the given number of instances of another template, so
    /// nesting such files multiplies the object count.
    /// </summary>
    private static string Copies(string template, int count) =>
        $$"""{ "children": [ {{string.Join(", ", Enumerable.Repeat($$"""{ "instance": "{{template}}" }""", count))}} ] }""";

    /// <summary>
    /// Wraps the fields in one object with one component, which is why the expected paths begin
    /// with objects[0].components[0].fields. The text goes in unchecked, so a row can also pass
    /// something that is not valid JSON, such as NaN.
    /// </summary>
    private static string Probe(string fields) =>
        $$"""{ "name": "A", "components": [ { "type": "RangeProbe", "fields": { {{fields}} } } ] }""";

    /// <summary>
    /// Call it after Write: assets and templates are read during construction, so a file written
    /// later would be missed.
    /// </summary>
    private ContentLibrary Load() => new(Engine, _folder.Path, typeof(ContentLimitTests).Assembly);

    /// <summary>
    /// The file is given with forward slashes, as in the error messages, and split so that the path
    /// gets the platform's own separators. Creating a folder that exists does nothing, and an
    /// existing file is overwritten.
    /// </summary>
    private void Write(string file, string text)
    {
        var path = _folder.Combine(file.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
