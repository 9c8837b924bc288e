using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// Grows a terrain island on its object each time it is enabled: copies the terrain record and its
/// noise (the shared records never change), seeds the copy, hands the generated mesh to the object's
/// <see cref="MeshHolder"/>, paints the shared material's main texture when a texture record is set,
/// and shifts the object by a random amount along its own x and z axes.
/// </summary>
public sealed class ProcuduralMeshComponent : Component
{
    [Config] public ProceduralMesh? _proceduralMesh;

    /// <summary>May be none: the material keeps its texture.</summary>
    [Config] public ProceduralTexture? _proceduralTexture;

    /// <summary>The largest random shift along x and along z.</summary>
    [Config] public float _randomPositionOffset = 20f;

    [Config, ConfigRange(0, int.MaxValue)] public int seed;

    protected override void OnEnabled()
    {
        var source = _proceduralMesh;
        string? problem = source is null ? "no terrain mesh is set" : source.FindConfigurationProblem();
        if (problem is not null)
        {
            Log.Error($"ProcuduralMeshComponent on '{Name}': {problem}; no terrain is generated.");
            return;
        }
        var holder = Get<MeshHolder>();
        if (holder is null)
        {
            Log.Error($"ProcuduralMeshComponent on '{Name}' has no mesh holder on its object; no terrain is generated.");
            return;
        }

        var terrain = source!.Copy();
        var noise = terrain.Noise!.Copy();
        terrain.Noise = noise;
        noise.Seed = UsableSeed();
        holder.Mesh = terrain.Mesh;

        if (_proceduralTexture is not null)
        {
            var material = Get<MeshAppearance>()?.Material;
            if (material is null)
                Log.Error($"ProcuduralMeshComponent on '{Name}' has a terrain texture but no material to show it; the terrain is drawn without it.");
            else
                material.MainTexture = _proceduralTexture.Generate(noise);
        }

        float dx = Engine.Random.Between(-_randomPositionOffset, _randomPositionOffset);
        float dz = Engine.Random.Between(-_randomPositionOffset, _randomPositionOffset);
        Transform.Translate(new Vector3(dx, 0f, dz));
    }

    /// <summary>A negative seed would put the pattern at a square root of a negative number, filling the terrain with NaN.</summary>
    private int UsableSeed()
    {
        if (seed >= 0)
            return seed;
        Log.Error($"ProcuduralMeshComponent on '{Name}': seed {seed.ToString(CultureInfo.InvariantCulture)} is negative; seed 0 is used.");
        return 0;
    }
}
