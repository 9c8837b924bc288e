using System.Collections;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// An item kind's ready objects, oldest first, in a ring. Unlike a plain queue it can look a few
/// objects ahead, so the kind can have an object it will hand out soon fetched from memory while
/// it sets up the ones before it.
/// </summary>
public sealed class ItemPool : IReadOnlyCollection<SceneObject>
{
    private SceneObject?[] _items = new SceneObject?[16];
    private int _head;
    private int _count;

    public int Count => _count;

    /// <summary>Puts <paramref name="item"/> last; the ring doubles when it is full.</summary>
    public void Enqueue(SceneObject item)
    {
        if (_count == _items.Length)
            Grow();
        _items[Wrap(_head + _count)] = item;
        _count++;
    }

    /// <summary>Takes the oldest object out; the pool must not be empty.</summary>
    public SceneObject Dequeue()
    {
        if (_count == 0)
            throw new InvalidOperationException("The item pool is empty.");
        var item = _items[_head]!;
        _items[_head] = null;
        _head = Wrap(_head + 1);
        _count--;
        return item;
    }

    /// <summary>The oldest object, left in the pool; the pool must not be empty.</summary>
    public SceneObject Peek() => _count > 0 ? _items[_head]! : throw new InvalidOperationException("The item pool is empty.");

    /// <summary>The object that <paramref name="ahead"/> others come out before (0: the oldest), or null past the end.</summary>
    public SceneObject? PeekAt(int ahead) => (uint)ahead < (uint)_count ? _items[Wrap(_head + ahead)] : null;

    public void Clear()
    {
        Array.Clear(_items);
        _head = 0;
        _count = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Wrap(int index) => index >= _items.Length ? index - _items.Length : index;

    private void Grow()
    {
        var grown = new SceneObject?[_items.Length * 2];
        for (int i = 0; i < _count; i++)
            grown[i] = _items[Wrap(_head + i)];
        _items = grown;
        _head = 0;
    }

    /// <summary>Walks the pool oldest first without allocating.</summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly ItemPool _pool;
        private int _index;

        internal Enumerator(ItemPool pool)
        {
            _pool = pool;
            _index = -1;
        }

        public readonly SceneObject Current => _pool._items[_pool.Wrap(_pool._head + _index)]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _pool._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
