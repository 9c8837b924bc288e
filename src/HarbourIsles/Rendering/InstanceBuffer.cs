using System.Numerics;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The one vertex buffer that holds a frame's instance records (<see cref="InstanceRecord"/>). It is
/// written once per frame and kept: it only grows, to twice the size, when a frame needs more room.
/// Each instanced draw points the mesh's instance attributes at its stretch of the buffer and
/// unhooks them afterwards, so the mesh stays usable by any other shader.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int RecordSize = sizeof(InstanceRecord);

    private uint _id;
    private int _capacity;

    /// <summary>How many records the buffer holds without growing.</summary>
    public int Capacity => _capacity;

    /// <summary>Makes room for <paramref name="count"/> records; the old contents are dropped when it grows.</summary>
    public void Reserve(int count)
    {
        if (count <= _capacity && _id != 0)
            return;
        int capacity = Math.Max(256, _capacity);
        while (capacity < count)
            capacity *= 2;
        if (_id != 0)
            Rlgl.UnloadVertexBuffer(_id);
        _id = Rlgl.LoadVertexBuffer(null, capacity * RecordSize, true);
        _capacity = capacity;
    }

    /// <summary>Writes records starting at record <paramref name="first"/>; <see cref="Reserve"/> must have made room.</summary>
    public void Write(ReadOnlySpan<InstanceRecord> records, int first)
    {
        if (records.IsEmpty)
            return;
        fixed (InstanceRecord* data = records)
            Rlgl.UpdateVertexBuffer(_id, data, records.Length * RecordSize, first * RecordSize);
    }

    /// <summary>Writes every batch of a packed table at its place, the table's first record going to record <paramref name="first"/>.</summary>
    public void Write(DrawBatchTable table, int first)
    {
        var active = table.Active;
        for (int i = 0; i < active.Count; i++)
            Write(active[i].Instances, first + active[i].Start);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> from record <paramref name="first"/>
    /// with the shader that is enabled, which reads them from <see cref="InstanceData.FirstAttribute"/> on.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, int first, int count)
    {
        if (count <= 0 || mesh.VaoId == 0)
            return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_id);
        int offset = first * RecordSize;
        for (uint row = 0; row < InstanceData.AttributeCount; row++)
        {
            uint attribute = InstanceData.FirstAttribute + row;
            Rlgl.EnableVertexAttribute(attribute);
            if (row < 3)
                Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, RecordSize, offset + ((int)row * sizeof(Vector4)));
            else
                Rlgl.SetVertexAttribute(attribute, 4, GlUnsignedByte, true, RecordSize, offset + (3 * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        for (uint row = 0; row < InstanceData.AttributeCount; row++)
        {
            uint attribute = InstanceData.FirstAttribute + row;
            Rlgl.SetVertexAttributeDivisor(attribute, 0);
            Rlgl.DisableVertexAttribute(attribute);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (_id != 0)
            Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
