/*
 * Checks that a content library turns the fixture files into scene objects, templates and assets.
 * xUnit makes a new instance of the class for each test, so a test has an engine and a library of
 * its own, and Dispose ends the host afterwards. Assets and templates are ready once the library
 * is constructed. Tests about the scene then call LoadLevel1 and walk down from Root through
 * Transform.Find. The expected values mirror the fixture files, so a change to a fixture has to be
 * matched here.
 */
using System.Numerics;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Content;

/// <summary>The fixture library (two item kinds, a crate and a ship template) and its scene "Level1".</summary>
public sealed class ContentLibraryTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestBuild.Options);
    private readonly ContentLibrary _library;

    public ContentLibraryTests()
    {
        // The host is a field initialiser and so exists before this body runs; the library needs
        // its engine.
        _library = new ContentLibrary(_host.Engine, ContentFixtures.Root, typeof(ContentLibraryTests).Assembly);
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void The_library_loads_without_errors_and_the_scene_through_the_scene_loader()
    {
        Assert.Empty(_library.LoadErrors);
        Assert.True(_library.SceneFileExists("Level1"));
        Assert.False(_library.SceneFileExists("Level2"));
        // Followed as a path from the scenes folder, this text would lead back to the existing
        // Level1 file, yet it is refused: a scene is found by its plain name.
        Assert.False(_library.SceneFileExists("../scenes/Level1"));

        _library.RegisterScenes(Engine.Scenes);
        // Scene 2 comes up empty and without a load error, so a scene that has no file is legal.
        Engine.LoadSceneNow(2);
        Assert.Empty(Engine.ActiveScene.RootObjects);
        Assert.Null(Engine.Scenes.LastLoadError);

        // This registers the scenes a second time, which must neither fail nor double the four
        // roots checked below.
        LoadLevel1();
        Assert.Null(Engine.Scenes.LastLoadError);
        var names = new List<string>();
        foreach (var root in Engine.ActiveScene.RootObjects)
            names.Add(root.Name);
        Assert.Equal(["Harbour", "Ship1", "Ship", "Island2"], names);
    }

    [Fact]
    public void Objects_take_their_names_tags_placement_activity_and_component_state_from_the_file()
    {
        LoadLevel1();
        var harbour = Root("Harbour");
        Assert.Equal("Respawn", harbour.Tag);
        Assert.Equal(new Vector3(1, 2, 3), harbour.Transform.LocalPosition);
        AssertClose(Rotations.FromEuler(new Vector3(0, 90, 0)), harbour.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), harbour.Transform.LocalScale);

        var pier = harbour.Transform.Find("Pier")!;
        Assert.Equal(new Vector3(0, 0, 5), pier.LocalPosition);
        var lamp = pier.Find("Lamp")!.SceneObject;
        Assert.False(lamp.IsActivated);
        // A component on a switched-off object is not live.
        Assert.False(lamp.Get<CargoBay>()!.IsLive);

        var dockBay = Root("Island2").Transform.Find("Dock")!.SceneObject.Get<CargoBay>()!;
        // Here the component itself is switched off, while its other fields, such as the capacity,
        // are still filled from the file.
        Assert.False(dockBay.Enabled);
        Assert.Equal(30, dockBay.capacity);
        Assert.True(harbour.Get<FieldProbe>()!.IsLive);
    }

    [Fact]
    public void Every_field_kind_is_filled_by_its_exact_name_and_other_fields_keep_their_defaults()
    {
        LoadLevel1();
        var probe = Root("Harbour").Get<FieldProbe>()!;
        Assert.Equal(7, probe.count);
        // Nine billion is beyond the 2,147,483,647 an int can hold, so this shows that the number
        // is read at full long width.
        Assert.Equal(9_000_000_000L, probe.big);
        // 2.5 and 0.125 are exact in binary, which lets these two lines compare without a
        // tolerance.
        Assert.Equal(2.5f, probe.speed);
        Assert.Equal(0.125, probe.precise);
        Assert.True(probe.flag);
        Assert.Equal("港口", probe.label);
        Assert.Equal(Weather.Storm, probe.weather);
        Assert.Equal(new Vector2(3, 4), probe.size);
        Assert.Equal(new Vector3(1, 0, -1), probe.offset);
        AssertClose(Rotations.FromEuler(new Vector3(0, 180, 0)), probe.turn);
        Assert.Equal(Color.FromHex("#FF800080"), probe.colour);
        Assert.Null(probe.optional);
        Assert.Equal([10, 20, 30], probe.Levels);
        // The expected tier is a new instance, so the line holds only while Tier compares by
        // value.
        Assert.Equal([new Tier { Time = 0.5f, Value = 2 }], probe.Tiers);
        Assert.Equal(2, probe.demands.Length);
        Assert.Equal(3, probe.demands[0].maxAmount);
        // A record field the file leaves out keeps the record's own default.
        Assert.Equal(1, probe.demands[1].maxAmount);
        Assert.Null(probe.demands[1].visual);
        Assert.Equal(42, probe.state);
    }

    [Fact]
    public void References_resolve_by_path_to_objects_transforms_and_components_also_forwards_and_into_copies()
    {
        LoadLevel1();
        var harbour = Root("Harbour");
        var probe = harbour.Get<FieldProbe>()!;
        var dock = Root("Island2").Transform.Find("Dock")!.SceneObject;

        // Harbour is the first root and Island2 the last, so this reference points forwards and
        // can be resolved only once the later objects exist.
        Assert.Same(dock, probe.target);
        Assert.Same(dock, probe.demands[0].visual);
        Assert.Same(harbour.Transform.Find("Pier"), probe.anchor);
        Assert.Same(dock.Get<CargoBay>(), probe.anyComponent);
        // Hull is a child that Ship1 gets from its template, so the reference has to reach into
        // the finished copy.
        var hullOfCopy = Root("Ship1").Transform.Find("Hull")!.SceneObject;
        Assert.Same(hullOfCopy.Get<CoveredBay>(), probe.bay);
        Assert.Equal([Root("Island2"), harbour, harbour.Transform.Find("Pier/Lamp")!.SceneObject], probe.shown);
        // A reference to a template gives the shared template itself, not a copy placed in the
        // scene.
        Assert.Same(_library.GetTemplate("WoodCrate"), probe.crateTemplate);
    }

    [Fact]
    public void A_template_instance_is_a_copy_with_its_own_references_its_overrides_and_its_extra_children()
    {
        LoadLevel1();
        var ship1 = Root("Ship1");
        var engine1 = ship1.Get<ShipEngine>()!;
        var hull = ship1.Transform.Find("Hull")!;
        Assert.Equal("Ship", ship1.Tag);
        Assert.Equal(new Vector3(10, 0, 0), ship1.Transform.LocalPosition);
        // The scene overrides the template's 3, which the second ship below still has.
        Assert.Equal(9f, engine1.speed);
        // References within the template must be redirected to the matching parts of the copy;
        // otherwise both ships would work on the template's own hull and mast.
        Assert.Same(hull.SceneObject.Get<CargoBay>(), engine1.hold);
        Assert.Same(hull.Find("Mast"), engine1.mast);
        Assert.Same(ship1, engine1.self);
        Assert.Same(ship1, engine1.root);
        // Get<CargoBay> also finds the derived CoveredBay, and the cast relies on that.
        var bay = (CoveredBay)engine1.hold!;
        Assert.Equal(12, bay.capacity);
        Assert.True(bay.roofed);
        Assert.Same(_library.TryGetAsset<CargoKind>("Stone"), bay.accepts);
        Assert.NotNull(ship1.Transform.Find("Flag"));
        var deckCrate = ship1.Transform.Find("DeckCrate")!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), deckCrate.LocalScale);
        Assert.Equal(1, deckCrate.SceneObject.Get<CargoBay>()!.capacity);

        // The second copy keeps the template's values and name, and the template itself is untouched.
        var ship2 = Root("Ship");
        Assert.False(ship2.IsActivated);
        // Speed 3 and capacity 6 here, against 9 and 12 on Ship1, show that overrides stay with
        // the one copy.
        Assert.Equal(3f, ship2.Get<ShipEngine>()!.speed);
        Assert.Equal(6, ship2.Transform.Find("Hull")!.SceneObject.Get<CoveredBay>()!.capacity);
        Assert.Null(ship2.Transform.Find("Flag"));
        var template = _library.GetTemplate("Ship");
        Assert.Equal(3f, template.Get<ShipEngine>()!.speed);
        Assert.Same(template, template.Get<ShipEngine>()!.root);
    }

    [Fact]
    public void Templates_are_engine_templates_that_copy_like_any_other()
    {
        // No scene is loaded first: the template comes straight from the constructed library.
        var template = _library.GetTemplate("Ship");
        Assert.True(template.IsTemplate);
        Assert.True(template.Transform.Find("DeckCrate")!.SceneObject.IsTemplate);
        Assert.DoesNotContain(template, Engine.ActiveScene.RootObjects);
        Assert.False(template.Get<ShipEngine>()!.IsLive);

        var copy = Engine.Objects.CopyTemplate(template);
        var engine = copy.Get<ShipEngine>()!;
        Assert.True(engine.IsLive);
        Assert.Same(copy, engine.root);
        Assert.Same(copy.Transform.Find("Hull/Mast"), engine.mast);
        // The lookup name and the object's name are separate: what is found as WoodCrate is an
        // object named Crate.
        Assert.Equal("Crate", _library.GetTemplate("WoodCrate").Name);
    }

    [Fact]
    public void Assets_are_found_by_name_and_shared_by_every_file_that_refers_to_them()
    {
        var wood = _library.TryGetAsset<CargoKind>("Wood")!;
        Assert.Equal("Wood", wood.Name);
        Assert.Equal(2, wood.reward);
        Assert.Equal(Color.FromHex("#8B5A2B"), wood.tint);
        Assert.Equal([new Tier { Time = 0, Value = 1 }, new Tier { Time = 1, Value = 3 }], wood._tiers);
        // Wood refers to the crate template and the crate's bay refers back to Wood, so loading
        // has to close this circle with one shared instance on each side.
        Assert.Same(_library.GetTemplate("WoodCrate"), wood.template);
        Assert.Same(wood, wood.template!.Get<CargoBay>()!.accepts);
        // An asset asked for as the wrong type gives null, just as an unknown name does; neither
        // throws.
        Assert.Null(_library.TryGetAsset<Banner>("Wood"));
        Assert.Null(_library.TryGetAsset<CargoKind>("Iron"));

        LoadLevel1();
        var probe = Root("Harbour").Get<FieldProbe>()!;
        Assert.Same(wood, probe.kind);
        Assert.Same(_library.TryGetAsset<CargoKind>("Stone"), probe.otherKind);
    }

    [Fact]
    public void Components_are_created_only_after_the_whole_scene_stands_with_every_field_filled()
    {
        LoadLevel1();
        // The 30 expected below is the capacity the file gives the bay on Island2's Dock.
        var journal = Root("Harbour").Get<CreatedJournal>()!;
        // The journal sits on the first object, yet sees the last one placed and configured.
        Assert.Equal(30, journal.SeenPeerCapacity);
        Assert.Equal(4, journal.SeenRootCount);
        Assert.True(journal.SeenSceneLoaded);
    }

    [Fact]
    public void Building_into_a_scene_that_already_runs_creates_the_objects_at_once()
    {
        // The scenes are not registered here, so loading scene 1 brings no file content, and the
        // first root is the one BuildScene adds.
        Engine.LoadSceneNow(1);
        _library.BuildScene(Engine.ActiveScene);
        var journal = Engine.ActiveScene.RootObjects[0].Get<CreatedJournal>()!;
        Assert.True(journal.IsLive);
        Assert.Equal(30, journal.SeenPeerCapacity);
    }

    /// <summary>
    /// Registering has to come before loading, since it is what ties the scene number to the
    /// library's file.
    /// </summary>
    private void LoadLevel1()
    {
        _library.RegisterScenes(Engine.Scenes);
        Engine.LoadSceneNow(1);
    }

    /// <summary>
    /// Searches the roots only and returns the first match. A missing name throws, so a test stops
    /// with the name instead of a null reference further on.
    /// </summary>
    private SceneObject Root(string name)
    {
        foreach (var root in Engine.ActiveScene.RootObjects)
        {
            if (root.Name == name)
                return root;
        }
        throw new InvalidOperationException($"No root object {name}.");
    }

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, so 0.9999
    /// allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} != {actual}");
    }
}
