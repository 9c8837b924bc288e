using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// The per-instance record the scene shader reads as its <c>instanceTransform</c> attribute: a world
/// matrix whose unused last column carries the instance's colour.
/// <para>The matrices are row-vector (System.Numerics) matrices in right-handed space. Their memory,
/// read column after column by the shader, is the transposed, column-vector matrix the shader
/// multiplies with, so they go to the buffer as they are. An affine matrix always has (0, 0, 0, 1) in
/// M14, M24, M34, M44; those four floats hold red, green, blue and alpha instead, and the shader puts
/// (0, 0, 0, 1) back before using the matrix.</para>
/// </summary>
internal static class InstanceData
{
    public static Matrix4x4 Pack(Matrix4x4 world, Color color)
    {
        world.M14 = Channel(color.R);
        world.M24 = Channel(color.G);
        world.M34 = Channel(color.B);
        world.M44 = Channel(color.A);
        return world;
    }

    /// <summary>The world matrix back, as the shader rebuilds it.</summary>
    public static Matrix4x4 World(Matrix4x4 packed)
    {
        packed.M14 = 0f;
        packed.M24 = 0f;
        packed.M34 = 0f;
        packed.M44 = 1f;
        return packed;
    }

    public static Color ColorOf(Matrix4x4 packed) => new(packed.M14, packed.M24, packed.M34, packed.M44);

    private static float Channel(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
