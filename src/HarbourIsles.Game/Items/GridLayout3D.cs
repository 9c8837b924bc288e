using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// Lays out the children of its object in a box of slots: <see cref="_rows"/> slots along z make a
/// row, <see cref="_columns"/> rows along x make a layer, and layers rise along y from the origin.
/// The footprint is centred on the object's origin. <see cref="CurrentCapacity"/> is the logical
/// number of items the stack holds, kept by <see cref="Add"/> and <see cref="OnRemove"/>, not a
/// count of children.
/// </summary>
public sealed class GridLayout3D : Component
{
    /// <summary>Rows per layer (along x); at least 1.</summary>
    [Config, ConfigRange(1, 1000)] internal int _columns = 1;

    /// <summary>Slots per row (along z); at least 1.</summary>
    [Config, ConfigRange(1, 1000)] internal int _rows = 1;

    /// <summary>Distance between neighbouring slot centres, in local units.</summary>
    [Config, ConfigRange(0, 1000)] internal float _size = 1.5f;

    private Vector3 _center;

    /// <summary>Items held: raised by <see cref="Add"/>, lowered by <see cref="OnRemove"/>.</summary>
    public int CurrentCapacity { get; private set; }

    /// <summary>Raised after every add and every re-layout.</summary>
    public event Action? Updated;

    /// <summary>The local position of slot <paramref name="index"/> (0 or more).</summary>
    public Vector3 GridPosition(int index)
    {
        // A grid configured with no rows or columns still lays out one column instead of dividing by zero.
        int columns = Math.Max(_columns, 1);
        int rows = Math.Max(_rows, 1);
        int perLayer = columns * rows;
        int inLayer = index % perLayer;
        return new Vector3(
            (_size * (inLayer / rows)) - _center.X,
            (_size * (index / perLayer)) - _center.Y,
            (_size * (index % rows)) - _center.Z);
    }

    /// <summary>
    /// Makes <paramref name="item"/> the last child, keeping its world position, and counts it. The
    /// caller places it in its slot.
    /// </summary>
    public void Add(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.SetParent(Transform, true);
        CurrentCapacity++;
        Updated?.Invoke();
    }

    /// <summary>
    /// The place of <paramref name="item"/> among this grid's children, or −1. Searched from the end,
    /// where an item just added sits (a marker may have moved behind it), by reference only, so the
    /// items in flight before it are not read.
    /// </summary>
    public int IndexOfChild(Transform item)
    {
        var transform = Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (ReferenceEquals(transform.GetChild(i), item))
                return i;
        }
        return -1;
    }

    /// <summary>Counts one item less and moves every child back onto its slot.</summary>
    public void OnRemove()
    {
        CurrentCapacity--;
        Relayout();
    }

    protected override void OnEnabled()
    {
        int columns = Math.Max(_columns, 1);
        int rows = Math.Max(_rows, 1);
        _center = new Vector3(_size * (columns - 1) / 2f, 0f, _size * (rows - 1) / 2f);
        Relayout();
    }

    private void Relayout()
    {
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            // Most children already sit on their slot; leaving those unwritten keeps a stack's
            // goods out of memory traffic when one of them is taken.
            var child = transform.GetChild(i);
            var slot = GridPosition(i);
            if (!SameBits(child.LocalPosition, slot))
                child.LocalPosition = slot;
        }
        Updated?.Invoke();
    }

    // Bit for bit, so a skipped write never differs from the one it saves (−0 against 0, NaNs).
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
