using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Sorts a frame's drawables into batches that one instanced draw each can show, in the order
/// their keys first appeared, and lays the batches out one after another in the frame's instance
/// buffer, each uploaded straight from its own array. Batches and their arrays are kept from frame to frame; a batch not used for a while is
/// dropped so it does not hold on to the mesh of a scene that is gone.
/// </summary>
internal sealed class DrawBatchTable
{
    // About two seconds at 60 frames: a pile that empties for a moment keeps its batch.
    private const int UnusedFramesBeforeRelease = 120;

    private readonly Dictionary<DrawBatchKey, DrawBatch> _batches = new();
    private readonly List<DrawBatch> _active = new(32);
    private int _frame;
    // Neighbours in a scene mostly share a key (a pile's goods, a row of posts): comparing with the last
    // key is cheaper than hashing it. Always a batch already active this frame.
    private DrawBatch? _last;

    /// <summary>The batches with instances this frame, in the order their keys first appeared.</summary>
    public IReadOnlyList<DrawBatch> Active => _active;

    /// <summary>Every batch kept, used this frame or not.</summary>
    public int KeptCount => _batches.Count;

    public int InstanceCount { get; private set; }

    public void Begin()
    {
        _frame++;
        for (int i = 0; i < _active.Count; i++)
            _active[i].Clear();
        _active.Clear();
        _last = null;
        InstanceCount = 0;
    }

    public void Add(DrawBatchKey key, in Matrix4x4 world, Color color)
    {
        var batch = _last;
        if (batch is null || !batch.Key.Equals(key))
            batch = Find(key);
        batch.Add(world, color);
        InstanceCount++;
    }

    private DrawBatch Find(DrawBatchKey key)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(key);
            _batches.Add(key, batch);
        }
        if (batch.Count == 0)
        {
            batch.LastUsedFrame = _frame;
            _active.Add(batch);
        }
        _last = batch;
        return batch;
    }

    /// <summary>Gives each batch its place after the one before it (see <see cref="DrawBatch.Start"/>) and drops batches unused for a while.</summary>
    public void Pack()
    {
        int start = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var batch = _active[i];
            batch.Start = start;
            start += batch.Count;
        }

        if (_batches.Count > _active.Count)
        {
            foreach (var (key, batch) in _batches)
            {
                if (batch.Count == 0 && _frame - batch.LastUsedFrame > UnusedFramesBeforeRelease)
                    _batches.Remove(key);
            }
        }
    }
}
