/*
 * Exercises the component that, when enabled, turns shared terrain records into one object's mesh,
 * ground texture and random shift. The Island helper assembles an inactive object, lets the test
 * alter it, and then activates it, so the work under test happens inside that call. Results are
 * read back from the MeshHolder, the material, the transform and the host's log. Islands made in
 * one test share the material and the painter, while the noise and mesh records must come through
 * unchanged.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual.Terrain;

public sealed class ProcuduralMeshComponentTests : IDisposable
{
    private readonly GameTestHost _host = new();
    /// <summary>
    /// Shared by the islands of a test, so its MainTexture shows what the last enable painted.
    /// </summary>
    private readonly Material _material = new() { Name = "Island Ground" };
    private readonly ProceduralTexture _painter = new()
    {
        Name = "Island Colours",
        _gradient = new Gradient(new GradientStop(0f, Color.Blue), new GradientStop(1f, Color.Green)),
    };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Enabling_builds_the_terrain_from_copies_and_leaves_the_shared_records_untouched()
    {
        var noise = TerrainRecords.Noise(octaves: 3, size: 20, radius: 3f);
        var shared = TerrainRecords.Mesh(noise, width: 20, height: 16, factor: 2f);

        var island = Island("Island", shared, seed: 16);

        var mesh = island.Get<MeshHolder>()!.Mesh!;
        Assert.Equal(21 * 17, mesh.VertexCount);
        Assert.Null(shared._mesh);
        // The seed belongs to one terrain, so it must go to a copy; a seeded shared noise would
        // move the other terrains that use it.
        Assert.Same(noise, shared.Noise);
        Assert.Equal(Vector2.Zero, noise.origin);

        // The mesh was made from a copy of the noise seeded with 16, at origin (4, 4).
        var seeded = noise.Copy();
        seeded.Seed = 16;
        // Index 5 · 21 + 3 is the vertex at x 3, y 5, and the 2 is the record's noise factor.
        Assert.Equal(seeded.Generate(3, 5) * 2f, mesh.Vertices[(5 * 21) + 3].Y);

        var texture = _material.MainTexture!;
        // The texture takes its size from the noise, 20, and not from the mesh, which is 20 by 16
        // cells.
        Assert.Equal((20, 20), (texture.Width, texture.Height));
        Assert.Equal(PixelColor.FromColor(_painter._gradient!.Evaluate(Math.Clamp(seeded.Generate(9, 8), 0f, 1f))), texture.Pixels[(8 * 20) + 9]);
    }

    [Fact]
    public void Two_terrains_of_one_record_with_different_seeds_differ_and_the_record_keeps_no_mesh()
    {
        var shared = TerrainRecords.Mesh(TerrainRecords.Noise(octaves: 4, size: 12, radius: 3f), width: 12, height: 12);

        var first = Island("North", shared, seed: 3).Get<MeshHolder>()!.Mesh!;
        var second = Island("South", shared, seed: 40).Get<MeshHolder>()!.Mesh!;

        Assert.NotSame(first, second);
        Assert.NotEqual(first.Vertices.ToArray(), second.Vertices.ToArray());
        Assert.Null(shared._mesh);
    }

    [Fact]
    public void The_shift_is_drawn_dx_then_dz_from_the_shared_generator_and_runs_along_the_objects_own_axes()
    {
        _host.Engine.Random.Reseed(11);
        // A second generator with the same seed predicts the draws. They must be taken in the same
        // order, dx before dz, or the two values swap.
        var expected = new RandomGenerator(11);
        float dx = expected.Between(-20f, 20f);
        float dz = expected.Between(-20f, 20f);

        var island = Island("Island", TerrainRecords.Mesh(TerrainRecords.Noise()), seed: 1, configure: o =>
        {
            o.Transform.LocalPosition = new Vector3(100f, 3f, 50f);
            o.Transform.LocalAngles = new Vector3(0f, 90f, 0f);
        });

        // Turned a quarter about y, the object's own x runs along world −z and its z along world +x.
        var moved = island.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(100f + dz, 3f, 50f - dx), moved) < 1e-3f, $"{moved}");
        // Equal next values mean that both generators stand at the same point, so the component
        // drew exactly two numbers.
        Assert.Equal(expected.Fraction, _host.Engine.Random.Fraction);
    }

    [Fact]
    public void Each_enable_builds_a_new_mesh_and_texture_and_shifts_again_within_the_offset()
    {
        var island = Island("Island", TerrainRecords.Mesh(TerrainRecords.Noise(octaves: 2)), seed: 5, configure: o =>
            o.Get<ProcuduralMeshComponent>()!._randomPositionOffset = 2f);
        var terrain = island.Get<ProcuduralMeshComponent>()!;
        var firstMesh = island.Get<MeshHolder>()!.Mesh;
        var firstTexture = _material.MainTexture;
        var firstPosition = island.Transform.Position;

        // Switching off and on again causes a second enable on the same object.
        terrain.Enabled = false;
        terrain.Enabled = true;

        Assert.NotSame(firstMesh, island.Get<MeshHolder>()!.Mesh);
        Assert.NotSame(firstTexture, _material.MainTexture);
        // The position was read after the first shift, so this difference is the second shift
        // alone, and 2 bounds it on x and z.
        var step = island.Transform.Position - firstPosition;
        Assert.NotEqual(Vector3.Zero, step);
        Assert.Equal(0f, step.Y);
        Assert.InRange(step.X, -2f, 2f);
        Assert.InRange(step.Z, -2f, 2f);
    }

    [Fact]
    public void Terrains_sharing_a_material_show_the_texture_painted_last()
    {
        var shared = TerrainRecords.Mesh(TerrainRecords.Noise(octaves: 2));
        Island("North", shared, seed: 1);
        var northTexture = _material.MainTexture;

        Island("South", shared, seed: 9);

        Assert.NotSame(northTexture, _material.MainTexture);
    }

    [Fact]
    public void Without_a_texture_record_the_material_keeps_its_texture()
    {
        var own = new Texture(1, 1);
        _material.MainTexture = own;

        // The painter is removed before activation, so the first enable already runs without it.
        var island = Island("Island", TerrainRecords.Mesh(TerrainRecords.Noise()), seed: 1, configure: o =>
            o.Get<ProcuduralMeshComponent>()!._proceduralTexture = null);

        Assert.NotNull(island.Get<MeshHolder>()!.Mesh);
        Assert.Same(own, _material.MainTexture);
    }

    /// <summary>
    /// The first value picks a case in the switch below; the second is a fragment that the logged
    /// reason must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenSetups => new()
    {
        { "no record", "no terrain mesh is set" },
        { "no noise", "has no noise" },
        { "size 0", "has size 0" },
        { "no cells", "0 × 4 cells" },
        { "no holder", "has no mesh holder" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void A_terrain_that_cannot_be_built_says_why_and_leaves_its_object_alone(string setup, string reason)
    {
        var record = TerrainRecords.Mesh(TerrainRecords.Noise());
        var island = Island("Island", record, seed: 1, configure: o =>
        {
            var terrain = o.Get<ProcuduralMeshComponent>()!;
            switch (setup)
            {
                case "no record": terrain._proceduralMesh = null; break;
                // Changing the record after it was assigned still works, because the component
                // holds the same record and has not yet been enabled.
                case "no noise": record.Noise = null; break;
                case "size 0": record.Noise!._size = 0; break;
                case "no cells": record._width = 0; record._height = 4; break;
                case "no holder": _host.Engine.Objects.Destroy(o.Get<MeshHolder>()!); break;
            }
        });

        Assert.Contains(_host.Log.Texts, line => line.StartsWith("ProcuduralMeshComponent on 'Island'", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        // The object starts at the origin, so a zero position shows that a failed build takes no
        // random shift either.
        Assert.Equal(Vector3.Zero, island.Transform.Position);
        Assert.Null(_material.MainTexture);
        Assert.Null(record._mesh);
    }

    [Fact]
    public void A_negative_seed_is_reported_and_seed_zero_used()
    {
        var shared = TerrainRecords.Mesh(TerrainRecords.Noise(octaves: 3), width: 4, height: 4);

        var mesh = Island("Island", shared, seed: -9).Get<MeshHolder>()!.Mesh!;

        Assert.True(_host.Log.Contains("ProcuduralMeshComponent on 'Island': seed -9 is negative; seed 0 is used."));
        // Seed 0 puts the origin at √0 = 0, which is where an unseeded noise already has it, so
        // the shared noise gives the expected vertices directly.
        var unseeded = ProceduralMesh.GenerateVertices(4, 4, shared.Noise!, 1f, out _);
        Assert.Equal(unseeded, mesh.Vertices.ToArray());
    }

    [Fact]
    public void A_texture_without_a_material_to_show_it_is_reported_and_the_mesh_still_built()
    {
        // The appearance stays but loses its material, which leaves the painted texture nowhere to
        // go.
        var island = Island("Island", TerrainRecords.Mesh(TerrainRecords.Noise()), seed: 1, configure: o =>
            o.Get<MeshAppearance>()!.Material = null);

        Assert.NotNull(island.Get<MeshHolder>()!.Mesh);
        Assert.Contains(_host.Log.Texts, line => line.Contains("no material to show it", StringComparison.Ordinal));
    }

    /// <summary>Builds the object inactive so the configuration is in place before the first enable, then activates it.</summary>
    private SceneObject Island(string name, ProceduralMesh record, int seed, Action<SceneObject>? configure = null)
    {
        var island = _host.Engine.Objects.Create(name);
        // An active object could enable the component as soon as it is added, before it has its
        // record and seed.
        island.Deactivate();
        island.Add<MeshHolder>();
        island.Add<MeshAppearance>().Material = _material;
        var terrain = island.Add<ProcuduralMeshComponent>();
        terrain._proceduralMesh = record;
        terrain._proceduralTexture = _painter;
        terrain.seed = seed;
        // Runs after the defaults are set, so a test can override any of them.
        configure?.Invoke(island);
        // The frame runs while the object is off, so a component that configure destroys is gone before the first enable.
        _host.StepFrames(1);
        island.Activate();
        return island;
    }
}
