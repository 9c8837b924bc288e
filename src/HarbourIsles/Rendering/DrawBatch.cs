using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>The instances of one <see cref="DrawBatchKey"/> gathered this frame; the array grows and is kept.</summary>
internal sealed class DrawBatch
{
    private InstanceRecord[] _instances = new InstanceRecord[16];

    public DrawBatch(DrawBatchKey key)
    {
        Key = key;
    }

    public DrawBatchKey Key { get; }

    public int Count { get; private set; }

    /// <summary>The first instance's place in the frame's shared instance buffer, set when the frame is packed.</summary>
    public int Start { get; internal set; }

    internal int LastUsedFrame { get; set; }

    public ReadOnlySpan<InstanceRecord> Instances => new(_instances, 0, Count);

    public void Add(in Matrix4x4 world, Color color)
    {
        if (Count == _instances.Length)
            Array.Resize(ref _instances, _instances.Length * 2);
        InstanceData.Pack(world, color, out _instances[Count++]);
    }

    internal void Clear() => Count = 0;
}
