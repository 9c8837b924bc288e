using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Turns a world matrix and a colour into the <see cref="InstanceRecord"/> the scene programs read
/// from the vertex attributes starting at <see cref="FirstAttribute"/>, and back.
/// <para>The matrices are row-vector (System.Numerics) matrices in right-handed space; their columns
/// are the rows of the column-vector matrix the shader applies. The last of those rows of an affine
/// matrix is always (0, 0, 0, 1), so it is left out and the shader puts it back.</para>
/// </summary>
internal static class InstanceData
{
    /// <summary>
    /// The attribute slot of the first row; the colour sits three slots on. Fixed in every scene
    /// program, clear of the slots the window library gives a mesh's own corners, so an instanced
    /// draw of any program hooks the same slots of a mesh and leaves its positions, normals and
    /// texture coordinates alone.
    /// </summary>
    public const int FirstAttribute = 10;

    /// <summary>How many attribute slots an instance takes: three rows and the colour.</summary>
    public const int AttributeCount = 4;

    public static InstanceRecord Pack(in Matrix4x4 world, Color color)
    {
        Pack(world, color, out var record);
        return record;
    }

    /// <summary>Packs straight into a batch's array, with no record copied on the way.</summary>
    public static void Pack(in Matrix4x4 world, Color color, out InstanceRecord record)
    {
        // Rounded as the window library rounds its own colours, so a colour reads the same drawn either way.
        var bytes = GlSpace.Color(color);
        record.Row0 = new Vector4(world.M11, world.M21, world.M31, world.M41);
        record.Row1 = new Vector4(world.M12, world.M22, world.M32, world.M42);
        record.Row2 = new Vector4(world.M13, world.M23, world.M33, world.M43);
        record.Red = bytes.R;
        record.Green = bytes.G;
        record.Blue = bytes.B;
        record.Alpha = bytes.A;
    }

    /// <summary>The world matrix back, as the shader rebuilds it.</summary>
    public static Matrix4x4 World(in InstanceRecord record) => new(
        record.Row0.X, record.Row1.X, record.Row2.X, 0f,
        record.Row0.Y, record.Row1.Y, record.Row2.Y, 0f,
        record.Row0.Z, record.Row1.Z, record.Row2.Z, 0f,
        record.Row0.W, record.Row1.W, record.Row2.W, 1f);

    /// <summary>The colour as the shader reads it: each byte over 255.</summary>
    public static Color ColorOf(in InstanceRecord record) =>
        new(record.Red / 255f, record.Green / 255f, record.Blue / 255f, record.Alpha / 255f);
}
