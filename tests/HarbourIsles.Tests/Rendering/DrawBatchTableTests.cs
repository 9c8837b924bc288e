/*
 * Exercises the table that groups draw instances by key, and the packed record each instance
 * becomes. A frame runs as Begin, one Add for each instance, then Pack, and the tests read the
 * batches and their starts only after Pack. The packing tests go straight to InstanceData and
 * check what survives the trip into a record and back.
 */
using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class DrawBatchTableTests
{
    private static readonly DrawBatchKey Boxes = DrawBatchKey.ForShape(ShapeKind.Box, mirrored: false, translucent: false);

    [Fact]
    public void Instances_of_one_geometry_share_a_batch_whatever_their_colours_and_are_laid_out_one_batch_after_another()
    {
        var mesh = new Mesh();
        var texture = new Texture(2, 2);
        var table = new DrawBatchTable();
        table.Begin();
        table.Add(Boxes, Matrix4x4.CreateTranslation(1f, 2f, 3f), Color.Red);
        table.Add(DrawBatchKey.ForMesh(mesh, texture, mirrored: false, translucent: false), Matrix4x4.Identity, Color.White);
        table.Add(Boxes, Matrix4x4.CreateScale(2f), Color.Blue);
        // Mirrored and see-through instances need other draw state, so they are batched apart.
        table.Add(DrawBatchKey.ForShape(ShapeKind.Box, mirrored: true, translucent: false), Matrix4x4.Identity, Color.Green);
        table.Add(DrawBatchKey.ForShape(ShapeKind.Box, mirrored: false, translucent: true), Matrix4x4.Identity, Color.Green with { A = 0.5f });
        table.Add(DrawBatchKey.ForMesh(mesh, texture, mirrored: false, translucent: false), Matrix4x4.Identity, Color.Black);
        table.Pack();

        Assert.Equal(4, table.Active.Count);
        // Six instances fall under four keys, in the order the keys were first added: boxes 2,
        // mesh 2, mirrored 1, see-through 1. Each start is the sum of the counts before it: 0, 2,
        // 4, 5.
        Assert.Equal([2, 2, 1, 1], [table.Active[0].Count, table.Active[1].Count, table.Active[2].Count, table.Active[3].Count]);
        Assert.Equal([0, 2, 4, 5], [table.Active[0].Start, table.Active[1].Start, table.Active[2].Start, table.Active[3].Start]);
        Assert.Equal(6, table.InstanceCount);

        // Within a batch the instances keep the order they were added in, so the red one comes
        // before the blue although a mesh was added between them.
        var boxes = table.Active[0].Instances;
        Assert.Equal(Matrix4x4.CreateTranslation(1f, 2f, 3f), InstanceData.World(boxes[0]));
        Assert.Equal(Color.Red, InstanceData.ColorOf(boxes[0]));
        Assert.Equal(Color.Blue, InstanceData.ColorOf(boxes[1]));
        Assert.Equal(Matrix4x4.CreateScale(2f), InstanceData.World(boxes[1]));
    }

    [Fact]
    public void Colours_outside_the_unit_range_are_clamped_into_the_instance()
    {
        var packed = InstanceData.Pack(Matrix4x4.Identity, new Color(2f, -1f, float.NaN, 0.25f));

        // 2 is cut to 1 and gives 255, -1 and the value that is not a number give 0, and 0.25 ×
        // 255 = 63.75 rounds to 64.
        Assert.Equal([255, 0, 0, 64], new[] { packed.Red, packed.Green, packed.Blue, packed.Alpha });
        Assert.Equal(Matrix4x4.Identity, InstanceData.World(packed));
    }

    [Fact]
    public void A_record_gives_back_the_whole_affine_matrix_it_was_made_from()
    {
        // Uneven scales, three angles and a shift leave no handy symmetry, so a swapped row or
        // column would show.
        var world = Matrix4x4.CreateScale(0.8f, 0.5f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-3f, 2f, 40f);
        var packed = InstanceData.Pack(world, Color.White);

        Assert.Equal(world, InstanceData.World(packed));
        // Each row applied to (p, 1) gives one coordinate of the point the matrix moves p to.
        var local = new Vector4(0.5f, -0.5f, 0.25f, 1f);
        var moved = Vector3.Transform(new Vector3(local.X, local.Y, local.Z), world);
        // System.Numerics multiplies a row vector by the matrix, so Row0 answers to its first
        // column: X is 0.5 × M11 - 0.5 × M21 + 0.25 × M31 + M41. The last argument compares to 4
        // decimal places.
        Assert.Equal(moved.X, Vector4.Dot(packed.Row0, local), 4);
        Assert.Equal(moved.Y, Vector4.Dot(packed.Row1, local), 4);
        Assert.Equal(moved.Z, Vector4.Dot(packed.Row2, local), 4);
    }

    [Fact]
    public void Batches_are_reused_from_frame_to_frame_and_dropped_after_going_unused()
    {
        var table = new DrawBatchTable();
        var meshKey = DrawBatchKey.ForMesh(new Mesh(), null, mirrored: false, translucent: false);
        table.Begin();
        table.Add(Boxes, Matrix4x4.Identity, Color.White);
        table.Add(meshKey, Matrix4x4.Identity, Color.White);
        table.Pack();
        var boxBatch = table.Active[0];

        for (int frame = 0; frame < 200; frame++)
        {
            table.Begin();
            table.Add(Boxes, Matrix4x4.Identity, Color.White);
            table.Pack();
            Assert.Same(boxBatch, table.Active[0]);
            // A count that stays at 1 shows that Begin empties a reused batch rather than letting
            // instances pile up.
            Assert.Equal(1, boxBatch.Count);
        }

        // The mesh's batch went unused long enough to let its mesh go.
        Assert.Equal(1, table.KeptCount);
    }
}
