/*
 * Checks scene loading, template copying and object lookup against a headless engine. Loads go two
 * ways: LoadSceneNow takes effect within the call, while LoadScene leaves a request that a stepped
 * frame carries out. The components at the bottom are probes: Recorder writes creation and
 * destruction to a shared journal, Keeper marks its own object to survive loads, and Cargo mixes
 * configured and run-time fields so a copy can be checked field by field.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no engine state passes from one
    /// test to another.
    /// </summary>
    private readonly HeadlessHost _host = new(TestBuild.Options);

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void The_build_list_is_the_one_the_engine_was_given_and_one_scene_without_one()
    {
        var scenes = Engine.Scenes;
        Assert.Equal(TestBuild.Scenes, scenes.BuildList);
        Assert.Equal(4, scenes.SceneCount);
        Assert.Equal(2, scenes.IndexOf("Level2"));
        Assert.Equal(-1, scenes.IndexOf("Level7"));

        using var bare = new HeadlessHost();
        Assert.Equal(GameEngineOptions.SingleScene, bare.Engine.Scenes.BuildList);
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        // Both builders hand out this one list, so the order of events across the two scenes can
        // be read from it.
        var journal = new List<string>();
        Engine.Scenes.RegisterBuilder(0, scene =>
        {
            var shell = scene.CreateObject("Shell");
            shell.Add<Keeper>();
            // Journal is set only after Add has returned, yet "created Doomed" is still recorded,
            // because creation callbacks wait until the builder has finished.
            scene.CreateObject("Doomed").Add<Recorder>().Journal = journal;
        });
        Engine.Scenes.RegisterBuilder(3, scene =>
        {
            var level = scene.CreateObject("LevelRoot");
            level.Add<Recorder>().Journal = journal;
            Engine.Objects.CreateChild(level, "Child").Add<Recorder>().Journal = journal;
            // Nothing of a scene under construction is created before the whole scene stands.
            Assert.DoesNotContain("created LevelRoot", journal);
        });
        Engine.LoadSceneNow(0);
        Assert.Equal("Start", Engine.Scenes.ActiveSceneName);
        Assert.NotNull(Engine.Find.ObjectNamed("Shell"));

        Engine.Scenes.LoadScene(3);
        // The request alone changes nothing: scene 0 stays active until the next frame is stepped.
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        _host.StepFrames(1);
        Assert.Equal(3, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Level3", Engine.ActiveScene.Name);
        Assert.NotNull(Engine.Find.ObjectNamed("Shell"));
        Assert.Null(Engine.Find.ObjectNamed("Doomed"));
        // The old scene is torn down before anything in the new one is created, and a parent is
        // created before its child. Shell carries no Recorder, so it leaves no entry.
        Assert.Equal(new[] { "created Doomed", "destroyed Doomed", "created LevelRoot", "created Child" }, journal);
    }

    [Fact]
    public void A_failing_builder_is_reported_and_the_game_goes_on()
    {
        Engine.Scenes.RegisterBuilder(1, scene =>
        {
            scene.CreateObject("Half");
            throw new InvalidDataException("missing island");
        });
        Engine.Scenes.LoadScene(1);
        // One frame performs the load; the second shows that the loop still runs after the builder
        // has thrown.
        _host.StepFrames(2);
        Assert.Contains("missing island", Engine.Scenes.LastLoadError);
        Assert.Contains(_host.Log.Texts, t => t.Contains("Level1") && t.Contains("missing island"));
        // There is no rollback: what the builder made before it threw stays in the scene.
        Assert.NotNull(Engine.Find.ObjectNamed("Half"));
    }

    [Fact]
    public void Out_of_range_load_is_refused_with_an_error()
    {
        Engine.Scenes.LoadScene(11);
        _host.StepFrames(1);
        // No build scene was loaded in this test, so the index is -1, and the refusal shows in the
        // log instead of as an exception.
        Assert.Equal(-1, Engine.Scenes.ActiveSceneIndex);
        Assert.Contains(_host.Log.Texts, t => t.Contains("build index 11"));
    }

    [Fact]
    public void Copying_a_template_makes_fresh_state_copies_config_and_remaps_references_inside_the_tree()
    {
        var shared = new SharedAsset { Name = "crate" };
        var template = Engine.Objects.CreateTemplate("Ship");
        template.Tag = "Container";
        var hull = Engine.Objects.CreateChild(template, "Hull");
        hull.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = Engine.Objects.Create("Dock");
        var cargo = template.Add<Cargo>();
        cargo.Hull = hull.Transform;
        cargo.Dock = outside;
        cargo.Kind = shared;
        cargo.Levels = new[] { new LevelRecord { Visual = hull, Amount = 3 } };
        cargo.Capacity = 7;
        // State is not marked with Config, so this entry must not reach the copy.
        cargo.State.Add("stale");
        Assert.False(cargo.IsLive);

        var copy = Engine.Objects.CopyTemplate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copied = copy.Get<Cargo>()!;
        Assert.NotSame(cargo, copied);
        Assert.Equal("Container", copy.Tag);
        // No frame is stepped here: the copy's creation callback has already run when CopyTemplate
        // returns.
        Assert.True(copied.Created);
        Assert.Equal(7, copied.Capacity);
        Assert.Empty(copied.State);
        // Hull lies inside the copied tree, so the reference moves to the copy's own Hull. Dock
        // lies outside it and the asset is not part of it, so both stay the same instances.
        Assert.Same(copy.Transform.Find("Hull"), copied.Hull);
        Assert.Same(outside, copied.Dock);
        Assert.Same(shared, copied.Kind);
        Assert.NotSame(cargo.Levels, copied.Levels);
        // Remapping also reaches through the new array into the fields of its records.
        Assert.Same(copy.Transform.Find("Hull")!.SceneObject, copied.Levels[0].Visual);
        // The copy's root stands at (5, 0, 0) and Hull keeps its local (0, 1, 0), which gives (5,
        // 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copied.Hull!.Position);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void Finding_objects_and_components_sees_only_active_ones_unless_asked()
    {
        var a = Engine.Objects.Create("A");
        var hidden = Engine.Objects.CreateChild(a, "Hidden");
        hidden.Add<Cargo>();
        hidden.Deactivate();
        Assert.Null(Engine.Find.ObjectNamed("Hidden"));
        Assert.Null(Engine.Find.First<Cargo>());
        Assert.NotNull(Engine.Find.First<Cargo>(includeInactive: true));
        hidden.Activate();
        Assert.Same(hidden, Engine.Find.ObjectNamed("Hidden"));
    }

    internal sealed class SharedAsset : Asset
    {
    }

    internal sealed class LevelRecord
    {
        public SceneObject? Visual;
        public int Amount;
    }

    internal sealed class Cargo : Component
    {
        [Config] public Transform? Hull;
        [Config] public SceneObject? Dock;
        [Config] public SharedAsset? Kind;
        [Config] public LevelRecord[] Levels = Array.Empty<LevelRecord>();
        /// <summary>
        /// Private on purpose of the check: the copy's Capacity of 7 shows that configured fields
        /// are copied whatever their visibility.
        /// </summary>
        [Config] private int _capacity;
        public readonly List<string> State = new();
        public bool Created;

        public int Capacity
        {
            get => _capacity;
            set => _capacity = value;
        }

        protected internal override void OnCreated() => Created = true;
    }

    internal sealed class Keeper : Component
    {
        /// <summary>
        /// Runs during creation, so the object is already marked when a later load tears the scene
        /// down.
        /// </summary>
        protected internal override void OnCreated() => Engine.Scenes.KeepAcrossLoads(SceneObject);
    }

    internal sealed class Recorder : Component
    {
        public List<string>? Journal;

        protected internal override void OnCreated() => Journal?.Add("created " + Name);

        protected internal override void OnDestroyed() => Journal?.Add("destroyed " + Name);
    }
}
