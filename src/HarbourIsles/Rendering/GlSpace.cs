using System.Numerics;
using EngineColor = HarbourIsles.Engine.Visuals.Color;

namespace HarbourIsles.Rendering;

/// <summary>
/// Conversions from the engine's world (+X right, +Y up, +Z forward: left-handed) to the window
/// library's right-handed one, which is the same world seen with Z flipped (S = diag(1, 1, −1)).
/// Matrices stay in the row-vector convention of System.Numerics until they are handed over.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Point(Vector3 enginePoint) => new(enginePoint.X, enginePoint.Y, -enginePoint.Z);

    public static Vector3 Direction(Vector3 engineDirection) => new(engineDirection.X, engineDirection.Y, -engineDirection.Z);

    /// <summary>
    /// S·M·S: flips a right-handed local vertex into the engine's space, applies the engine's matrix and
    /// flips back. Its determinant is M's, so the winding of the triangles only turns with a mirroring scale.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Matrix4x4 engineWorld)
    {
        var m = engineWorld;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// Whether an affine matrix mirrors (turns the winding of triangles). Its last column is (0, 0, 0, 1),
    /// so the sign of the whole determinant is that of the upper 3×3 block, a third of the work.
    /// </summary>
    public static bool IsMirroring(in Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
        - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
        + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31))) < 0f;

    /// <summary>The window library keeps matrices column-major, so the row-vector matrix goes in transposed.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    public static Raylib_cs.Color Color(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
