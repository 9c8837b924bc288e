using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Physics;

/// <summary>
/// The plain broadphase the engine's is measured against: every pass works out each volume's
/// shape, sorts the volumes by the low X edge of their bounds, and sweeps along X keeping a list
/// of those whose X extent still reaches the sweep; each newcomer is tested against that list
/// (bounds first, then the exact shape test) and the overlapping pairs go to the same contact book
/// as the engine's own search. No cells, no state kept between passes but the arrays.
/// </summary>
public sealed class SortAndSweep
{
    // The shapes loop reads each volume's transform from its own array, so the volume's object is
    // not read on the way, and asks for the volume and transform this many volumes ahead, as the
    // engine's search does.
    private const int PrefetchDistance = 8;

    private readonly TriggerVolume[] _volumes;
    private readonly Transform[] _transforms;
    private readonly float[] _keys;
    private readonly int[] _order;
    private readonly VolumeShape[] _shapes;
    private readonly VolumeShape[] _sorted;
    private readonly TriggerVolume[] _sortedVolumes;
    private readonly int[] _active;

    public SortAndSweep(IReadOnlyList<TriggerVolume> volumes)
    {
        _volumes = [.. volumes];
        int count = _volumes.Length;
        _transforms = new Transform[count];
        for (int i = 0; i < count; i++)
            _transforms[i] = _volumes[i].Transform;
        _keys = new float[count];
        _order = new int[count];
        _shapes = new VolumeShape[count];
        _sorted = new VolumeShape[count];
        _sortedVolumes = new TriggerVolume[count];
        _active = new int[count];
    }

    /// <summary>Reports every overlapping pair of volumes on different objects to <paramref name="contacts"/>.</summary>
    internal void FindPairs(ContactBook contacts)
    {
        int count = 0;
        for (int i = 0; i < _volumes.Length; i++)
        {
            if (i + PrefetchDistance < _volumes.Length)
            {
                // Five lines: the volume's centre and size lie some 230 bytes in, wherever the object starts.
                MemoryHints.Prefetch(_volumes[i + PrefetchDistance], 320);
                MemoryHints.Prefetch(_transforms[i + PrefetchDistance], 192);
            }
            ref var shape = ref _shapes[i];
            _volumes[i].WriteShape(_transforms[i], out shape);
            if (!shape.Bounds.IsFinite)
                continue;
            _keys[count] = shape.Bounds.Min.X;
            _order[count] = i;
            count++;
        }
        Array.Sort(_keys, _order, 0, count);
        // Sorted copies, so the sweep reads memory in order.
        for (int k = 0; k < count; k++)
        {
            _sorted[k] = _shapes[_order[k]];
            _sortedVolumes[k] = _volumes[_order[k]];
        }

        int activeCount = 0;
        for (int k = 0; k < count; k++)
        {
            ref readonly var bounds = ref _sorted[k].Bounds;
            for (int a = 0; a < activeCount; a++)
            {
                int j = _active[a];
                ref readonly var other = ref _sorted[j].Bounds;
                if (other.Max.X < bounds.Min.X)
                {
                    // Left behind by the sweep for good: drop it, and look at the one moved into its place.
                    _active[a--] = _active[--activeCount];
                    continue;
                }
                if (other.Min.Y <= bounds.Max.Y && bounds.Min.Y <= other.Max.Y
                    && other.Min.Z <= bounds.Max.Z && bounds.Min.Z <= other.Max.Z
                    && !ReferenceEquals(_sortedVolumes[k].SceneObject, _sortedVolumes[j].SceneObject)
                    && ShapeOverlap.Overlaps(_sorted[k], _sorted[j]))
                    contacts.Touch(_sortedVolumes[k], _sortedVolumes[j]);
            }
            _active[activeCount++] = k;
        }
    }
}
