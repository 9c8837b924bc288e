/*
 * Checks the pool behind an item kind: Init fills it, Get takes the oldest object or makes a copy
 * when there is none, and Return puts an object back. A returned object has to be inactive,
 * detached from its parent and free of running tweens, because the next Get hands out that same
 * object.
 */
using System.Numerics;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Items;

public sealed class ItemTypeTests : IDisposable
{
    private readonly StackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Init_fills_the_pool_with_inactive_copies_that_come_out_oldest_first()
    {
        var kind = _scene.Kind("fish");
        kind._startPoolSize = 3;

        kind.Init();

        Assert.Equal(3, kind.Pool.Count);
        Assert.All(kind.Pool, item => Assert.False(item.IsActivated));
        // Peek leaves the object in the pool, so the Get that follows has to return this very one.
        var oldest = kind.Pool.Peek();
        var taken = kind.Get();
        Assert.Same(oldest, taken);
        Assert.True(taken.IsActiveInTree);
        Assert.Equal(2, kind.Pool.Count);
    }

    [Fact]
    public void The_pool_hands_objects_out_oldest_first_while_it_wraps_around_and_grows()
    {
        var pool = new ItemPool();
        // Holds all objects in the order they were made and is never emptied. The first
        // taken.Count of them should have left the pool, and the rest should still wait in it.
        var made = new Queue<Engine.Scenes.SceneObject>();
        var taken = new List<Engine.Scenes.SceneObject>();
        // A few put in first, then two taken for every three put in: the ring's start goes round its
        // end and the ring has to grow while its start lies in the middle.
        for (int i = 0; i < 70; i++)
        {
            var item = _scene.Engine.Objects.Create("item" + i);
            made.Enqueue(item);
            pool.Enqueue(item);
            if (i >= 5 && i % 3 != 2)
                taken.Add(pool.Dequeue());
        }

        // By name: a scene object is a list of its components, which the assertion would compare instead.
        Assert.Equal(made.Take(taken.Count).Select(o => o.Name), taken.Select(o => o.Name));
        // Of 70 objects 43 are taken, so 27 wait: index 26 is the newest, and index 27 gives null
        // rather than throwing.
        var waiting = made.Skip(taken.Count).ToList();
        Assert.Equal(waiting.Select(o => o.Name), pool.Select(o => o.Name));
        Assert.Same(waiting[0], pool.Peek());
        Assert.Same(waiting[^1], pool.PeekAt(waiting.Count - 1));
        Assert.Null(pool.PeekAt(waiting.Count));
        pool.Clear();
        Assert.Empty(pool);
        Assert.Throws<InvalidOperationException>(() => pool.Dequeue());
    }

    [Fact]
    public void An_empty_pool_makes_a_new_copy_and_any_returned_object_joins_the_pool_detached_and_inactive()
    {
        var kind = _scene.Kind("fish");
        var made = kind.Get();
        Assert.True(made.IsActiveInTree);
        Assert.Null(made.Transform.Parent);

        var holder = _scene.Engine.Objects.Create("holder");
        // Not made by this kind and still attached to a holder; Return accepts it all the same.
        var stranger = _scene.Engine.Objects.CreateChild(holder, "stranger");
        kind.Return(stranger);

        Assert.Same(stranger, Assert.Single(kind.Pool));
        Assert.False(stranger.IsActivated);
        Assert.Null(stranger.Transform.Parent);
    }

    [Fact]
    public void Returning_an_object_in_flight_ends_the_flight_so_it_cannot_move_the_object_once_reused()
    {
        var kind = _scene.Kind("coin");
        var coin = kind.Get();
        _scene.Engine.Tweens.MoveLocalTo(coin.Transform, new Vector3(0f, 10f, 0f), 0.5f);

        kind.Return(coin);
        var reused = kind.Get();
        reused.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // 30 frames are 0.6 s, past the 0.5 s flight. A tween left running would have carried the
        // object to (0, 10, 0).
        _scene.Step(30);

        Assert.Same(coin, reused);
        Assert.Equal(new Vector3(1f, 2f, 3f), reused.Transform.LocalPosition);
    }
}
