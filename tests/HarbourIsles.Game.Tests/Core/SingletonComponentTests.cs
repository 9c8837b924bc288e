/*
 * Covers the three ways a SingletonComponent gets its instance: made on demand, found in the
 * scene, or refused because another copy came first. TestSettings stores the answer of
 * CheckInstance when it is created, which lets the tests see whether a copy was turned away.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

public sealed class SingletonComponentTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_none_in_any_scene_one_is_made_on_an_object_named_after_the_type()
    {
        var made = TestSettings.Instance;

        Assert.Equal("TestSettings", made.SceneObject.Name);
        Assert.Same(made, _host.Engine.Find.ObjectNamed("TestSettings")!.Get<TestSettings>());
        Assert.Same(made, TestSettings.Instance);
        // Instance was read more than once above, yet the notice appears a single time, because
        // only the read that makes the object logs it.
        Assert.Equal(new[] { "TestSettingsis nothing" }, _host.Log.Texts);
        Assert.False(made.WasRemoved);
    }

    [Fact]
    public void One_already_in_the_scene_is_found_without_a_complaint()
    {
        var placed = _host.Engine.Objects.Create("Settings").Add<TestSettings>();

        Assert.Same(placed, TestSettings.Instance);
        Assert.Empty(_host.Log.Texts);
    }

    [Fact]
    public void A_second_copy_removes_only_its_own_component()
    {
        var first = _host.Engine.Objects.Create("Settings").Add<TestSettings>();
        var other = _host.Engine.Objects.Create("Panel");
        var neighbour = other.Add<Neighbour>();
        var second = other.Add<TestSettings>();

        // The refusal is known as soon as the component is added, while its removal is checked a
        // frame later.
        Assert.True(second.WasRemoved);
        _host.StepFrames(1);

        Assert.True(second == null);
        Assert.True(EngineObject.Exists(other));
        Assert.True(EngineObject.Exists(neighbour));
        Assert.Same(first, TestSettings.Instance);
        Assert.False(first.WasRemoved);
    }

    private sealed class TestSettings : SingletonComponent<TestSettings>
    {
        public bool WasRemoved { get; private set; }

        /// <summary>
        /// CheckInstance returns false for a copy that is not the accepted instance, hence the
        /// negation.
        /// </summary>
        protected override void OnCreated() => WasRemoved = !CheckInstance();
    }

    private sealed class Neighbour : Component
    {
    }
}
