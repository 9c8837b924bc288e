/*
 * Runs a GameTestHost and a HeadlessHost at the same time and checks that objects land in the
 * engine that owns them. Both engines exist before any test body runs, so code that relied on the
 * engine created last would put the first one's objects in the wrong place.
 */
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Core;

/// <summary>Two engines side by side in one process keep their objects, pools and ids apart.</summary>
public sealed class TwoEnginesTests : IDisposable
{
    private readonly GameTestHost _first = new();
    private readonly HeadlessHost _second = new();

    public void Dispose()
    {
        _second.Dispose();
        _first.Dispose();
    }

    [Fact]
    public void Each_engine_fills_its_own_kinds_pool_with_copies_of_its_own_template()
    {
        var firstKind = Kind(_first.Engine, "Fish");
        var secondKind = Kind(_second.Engine, "Timber");

        // The engine made last is not where a kind puts its copies.
        firstKind.Init();
        secondKind.Init();

        Assert.All(firstKind.Pool, item => Assert.Same(_first.Engine, item.Engine));
        Assert.All(secondKind.Pool, item => Assert.Same(_second.Engine, item.Engine));
        Assert.All(firstKind.Pool, item => Assert.Same(_first.Engine.ActiveScene, item.Scene));
        Assert.Same(_first.Engine, firstKind.Get().Engine);
    }

    [Fact]
    public void Instance_ids_count_per_engine_and_a_component_takes_its_id_when_it_is_added()
    {
        var a = _first.Engine.Objects.Create("A");
        var b = _second.Engine.Objects.Create("B");
        var loose = new ShapeAppearance();
        // A component that has not been added to an object has no number yet and reads 0.
        Assert.Equal(0, loose.InstanceId);

        var onB = b.Add<ShapeAppearance>();
        var onA = a.Add<ShapeAppearance>();
        var nextOnB = _second.Engine.Objects.Create("B2");

        // The second engine counts b = 1, onB = 2, B2 = 3. Adding onA to the first engine in
        // between uses up none of these numbers.
        Assert.Equal(1, b.InstanceId);
        Assert.Equal(b.InstanceId + 1, onB.InstanceId);
        Assert.Equal(onB.InstanceId + 1, nextOnB.InstanceId);
        Assert.Equal(a.InstanceId + 1, onA.InstanceId);
    }

    /// <summary>
    /// Builds a kind whose template belongs to the given engine; that template is what ties the
    /// pool's three copies to it.
    /// </summary>
    private static ItemType Kind(GameEngine engine, string name)
    {
        var template = engine.Objects.CreateTemplate(name);
        template.Add<ShapeAppearance>();
        return new ItemType { Name = name, template = template, _startPoolSize = 3 };
    }
}
