/*
 * Checks the transform hierarchy: composed world values, reparenting, child order and the scene's
 * list of roots. World results are compared with hand-worked points or with matrices built
 * separately from the local values, never with the engine's own intermediate results alone. The
 * two root-list tests move objects in and out of the top level many times and watch the slot
 * count, which can exceed the number of live roots.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares the distance between the points, so the tolerance covers the three axes together;
    /// the strict comparison also fails on NaN.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Objects_leaving_and_rejoining_the_top_level_keep_the_scenes_root_list_bounded_and_in_order()
    {
        var engine = _host.Engine;
        var holder = engine.Objects.Create("holder").Transform;
        var goods = new Transform[20];
        for (int i = 0; i < goods.Length; i++)
            goods[i] = engine.Objects.Create("good" + i).Transform;

        var scene = engine.ActiveScene;
        // Makes room for the one child that holder has at a time, so that growing its child list
        // does not count as an allocation below.
        holder.EnsureChildCapacity(1);
        int most = 0;
        // Counts this thread only, so allocations by tests running in parallel do not disturb the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 rounds over 20 goods are 25 full passes, so the last pass puts good0 to good19 back
        // in that order.
        for (int round = 0; round < 500; round++)
        {
            var good = goods[round % goods.Length];
            good.SetParent(holder);
            good.SetParent(null);
            most = Math.Max(most, scene.RootSlotCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // There are 21 live roots, so up to 43 slots are allowed: vacated slots may linger, but
        // not pile up over 500 moves.
        Assert.InRange(most, goods.Length + 1, (2 * (goods.Length + 1)) + 1);
        // This leaves about two bytes per round, so even one small object allocated each round
        // would break the limit.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 500 moves");
        var roots = scene.RootObjects;
        Assert.Equal(goods.Length + 1, roots.Count);
        // holder never left the top level, so it keeps first place; good0 follows as the earliest
        // to return in the last pass.
        Assert.Equal("holder", roots[0].Name);
        Assert.Equal("good0", roots[1].Name);
    }

    [Fact]
    public void The_root_list_shrinks_to_the_live_roots_after_most_of_them_leave_the_top_level_for_good()
    {
        var engine = _host.Engine;
        var scene = engine.ActiveScene;
        var holder = engine.Objects.Create("holder").Transform;
        var stored = new Transform[190];
        for (int i = 0; i < stored.Length; i++)
            stored[i] = engine.Objects.Create("stored" + i).Transform;
        var goods = new Transform[10];
        for (int i = 0; i < goods.Length; i++)
            goods[i] = engine.Objects.Create("good" + i).Transform;
        // These never come back: the top level falls from 201 roots to 11.
        for (int i = 0; i < stored.Length; i++)
            stored[i].SetParent(holder);

        int live = goods.Length + 1;
        int most = 0;
        for (int round = 0; round < 500; round++)
        {
            var good = goods[round % goods.Length];
            good.SetParent(holder);
            good.SetParent(null);
            // Sampling starts only after the 190 have left, so the slots they vacated must already
            // be gone at the first sample.
            most = Math.Max(most, scene.RootSlotCount);
        }

        // With 11 live roots the limit is 23 slots, far below the 201 once in use.
        Assert.InRange(most, live, (2 * live) + 1);
        var roots = scene.RootObjects;
        Assert.Equal(live, roots.Count);
        Assert.Equal("holder", roots[0].Name);
        Assert.Equal("good0", roots[1].Name);
    }

    [Fact]
    public void A_stretched_turned_object_under_a_turned_parent_gets_the_world_matrix_of_scale_then_rotation_then_position()
    {
        // Unequal scales on every axis and turns about slanted axes, so a scale applied along the
        // wrong axis or a transposed rotation shows in every entry.
        var parent = _host.Engine.Objects.Create("parent").Transform;
        parent.LocalPosition = new Vector3(4, -2, 7);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f);
        parent.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var child = _host.Engine.Objects.CreateChild(parent.SceneObject, "child").Transform;
        child.LocalPosition = new Vector3(-3, 1, 2);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(-2, 1, 1)), 1.9f);
        child.LocalScale = new Vector3(3f, 0.25f, 1.25f);

        // System.Numerics multiplies row vectors from the left, so the leftmost factor, the scale,
        // is applied first and the translation last.
        static Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.LocalScale)
            * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // By the same rule the child's matrix comes first: a point goes from child space to parent
        // space and then to the world.
        var expected = Local(child) * Local(parent);
        var actual = child.WorldMatrix;
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < 1e-5f, $"[{row},{column}]: expected {expected[row, column]}, got {actual[row, column]}");
        }
        Near(Vector3.Transform(new Vector3(1, 1, 1), expected), child.LocalToWorld(new Vector3(1, 1, 1)));
    }

    [Fact]
    public void World_values_compose_parent_scale_rotation_and_position()
    {
        var parent = _host.Engine.Objects.Create("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        // The angles are in degrees, so this is a quarter turn about Y.
        parent.LocalRotation = Rotations.FromEuler(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _host.Engine.Objects.CreateChild(parent.SceneObject, "child").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about Y sends +Z to +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.WorldScale);

        // Moves only the parent; the child must follow without being touched, so a stale world
        // position would show here.
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        // The way back: (2, 5, 0) less the parent's position is (2, 0, 0), turned back it is (0,
        // 0, 2), and halved (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.WorldToLocal(child.Position));
        Near(child.Position, parent.LocalToWorld(child.LocalPosition));
    }

    [Fact]
    public void Detach_and_reparent_keep_the_world_placement()
    {
        var a = _host.Engine.Objects.Create("a").Transform;
        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalRotation = Rotations.FromEuler(new Vector3(0, 45, 0));
        a.LocalScale = new Vector3(3, 3, 3);
        var item = _host.Engine.Objects.CreateChild(a.SceneObject, "item").Transform;
        item.LocalPosition = new Vector3(1, 0, 0);
        // Read while still under the scaled and turned parent, as the reference for both moves
        // that follow.
        var worldBefore = item.Position;
        var rotationBefore = item.Rotation;

        item.Detach();
        Assert.Null(item.Parent);
        Assert.Contains(item.SceneObject, _host.Engine.ActiveScene.RootObjects);
        Near(worldBefore, item.Position);
        // With no parent left, the item's own scale must take over the parent's factor of 3.
        Near(new Vector3(3, 3, 3), item.LocalScale);
        Assert.True(Quaternion.Dot(rotationBefore, item.Rotation) > 0.9999f);

        var b = _host.Engine.Objects.Create("b").Transform;
        b.LocalPosition = new Vector3(-4, 0, 0);
        // Keeping the world placement is the default, so the local position changes instead.
        item.SetParent(b);
        Near(worldBefore, item.Position);
        Assert.Same(b, item.Parent);

        // Here the local values are kept and the world placement changes, so the expected point is
        // worked out from the local position through the new parent.
        item.SetParent(a, keepWorldPosition: false);
        Near(a.LocalToWorld(item.LocalPosition), item.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var root = _host.Engine.Objects.Create("root");
        var names = new[] { "0", "1", "2" };
        foreach (var n in names)
            _host.Engine.Objects.CreateChild(root, n);
        var t = root.Transform;
        Assert.Equal(names, t.Children.Select(c => c.SceneObject.Name));
        // Taking "0" from the front to the end turns 0, 1, 2 into 1, 2, 0, so its index becomes 2.
        t.GetChild(0).MoveToLastChild();
        Assert.Equal(new[] { "1", "2", "0" }, t.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, t.Find("0")!.ChildIndex);
        t.GetChild(2).SetParent(t);
        Assert.Equal(new[] { "1", "2", "0" }, t.Children.Select(c => c.SceneObject.Name));
        // Putting a transform under its own child would close a loop in the tree, so it is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => t.SetParent(t.GetChild(0)));
    }

    /// <summary>
    /// The cases take out the first, a middle and the last of five children; the string lists the
    /// names that must remain, in order.
    /// </summary>
    [Theory]
    [InlineData(0, "1234")]
    [InlineData(2, "0134")]
    [InlineData(4, "0123")]
    public void A_child_moved_to_another_parent_leaves_its_siblings_in_order(int leaving, string left)
    {
        var from = _host.Engine.Objects.Create("from").Transform;
        var to = _host.Engine.Objects.Create("to").Transform;
        for (int i = 0; i < 5; i++)
            _host.Engine.Objects.CreateChild(from.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var child = from.GetChild(leaving);
        child.SetParent(to);

        Assert.Equal(left, string.Concat(from.Children.Select(c => c.SceneObject.Name)));
        Assert.Same(child, to.GetChild(0));
    }

    [Fact]
    public void Childless_transforms_each_get_their_own_children_by_every_way_in()
    {
        // Each object gains children by a different route, or not at all. If childless transforms
        // wrote to a common empty list, a child added to one would turn up under another, such as
        // untouched.
        var objects = _host.Engine.Objects;
        var byCreate = objects.Create("byCreate");
        var byParenting = objects.Create("byParenting").Transform;
        var byCapacity = objects.Create("byCapacity").Transform;
        var untouched = objects.Create("untouched").Transform;
        var leaf = objects.CreateChild(byCreate, "leaf").Transform;

        objects.Create("moved").Transform.SetParent(byParenting);
        byCapacity.EnsureChildCapacity(8);
        // The source is an ordinary object in the scene, and its leaf must be duplicated, not
        // moved or shared.
        var copied = objects.CopyTemplate(byCreate);

        Assert.Equal(["leaf"], byCreate.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(["moved"], byParenting.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(["leaf"], copied.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.NotSame(leaf, copied.Transform.GetChild(0));
        // Reserving capacity makes room only; it must not count as having children.
        Assert.Equal(0, byCapacity.ChildCount);
        Assert.Equal(0, untouched.ChildCount);
        Assert.Equal(0, leaf.ChildCount);
        Assert.Null(untouched.Find("leaf"));

        // Leaving a childless parent's list and joining it again works the same.
        leaf.SetParent(untouched);
        Assert.Equal(0, byCreate.Transform.ChildCount);
        Assert.Same(leaf, untouched.GetChild(0));
        Assert.Equal(0, byCapacity.ChildCount);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_its_children_in_the_hierarchy()
    {
        var root = _host.Engine.Objects.Create("root");
        var child = _host.Engine.Objects.CreateChild(root, "child");
        root.Deactivate();
        // IsActivated is the object's own switch and stays on; IsActiveInTree also depends on its
        // ancestors.
        Assert.True(child.IsActivated);
        Assert.False(child.IsActiveInTree);
        // Leaving the inactive parent is enough to make the child active again, with no call to
        // Activate.
        child.Transform.Detach();
        Assert.True(child.IsActiveInTree);
    }
}
