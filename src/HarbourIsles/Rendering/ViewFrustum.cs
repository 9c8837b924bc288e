using System.Numerics;

namespace HarbourIsles.Rendering;

/// <summary>
/// The six planes of what a camera sees, for leaving out what lies wholly beside, behind or beyond it:
/// the vertex stage of a driver that draws in software runs on one thread, and a harbour spreads
/// well past the screen. Planes face inwards and are normalised, so a plane's value at a point is its distance.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private ViewFrustum(Matrix4x4 m)
    {
        // Row-vector convention: clip = (x, y, z, 1)·M, so each clip coordinate is a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(w + z);
        _far = Normalised(w - z);
    }

    /// <summary>The frustum of a right-handed view in the window library's space, as its 3D pass projects it.</summary>
    public static ViewFrustum Of(CameraView view, float aspect)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * (MathF.PI / 180f), aspect, view.NearClip, view.FarClip);
        return new ViewFrustum(view.ViewMatrix() * projection);
    }

    /// <summary>Whether any of the sphere may be seen; a sphere that crosses a plane counts as seen.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var point = new Vector4(centre, 1f);
        return Vector4.Dot(_left, point) >= -radius
            && Vector4.Dot(_right, point) >= -radius
            && Vector4.Dot(_bottom, point) >= -radius
            && Vector4.Dot(_top, point) >= -radius
            && Vector4.Dot(_near, point) >= -radius
            && Vector4.Dot(_far, point) >= -radius;
    }

    /// <summary>
    /// Whether a local sphere moved by a world matrix (row-vector, right-handed) may be seen; its radius grows
    /// with the longest axis of the matrix, which holds for any rotation and scale.
    /// </summary>
    public bool MaySee(in Matrix4x4 world, Vector3 localCentre, float localRadius)
    {
        return MaySee(Vector3.Transform(localCentre, world), localRadius * LongestAxis(world));
    }

    /// <summary>The length of a matrix's longest axis: how much it can stretch anything, whatever its rotation.</summary>
    public static float LongestAxis(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(
        MathF.Max(LengthSquared(world.M11, world.M12, world.M13), LengthSquared(world.M21, world.M22, world.M23)),
        LengthSquared(world.M31, world.M32, world.M33)));

    private static float LengthSquared(float x, float y, float z) => (x * x) + (y * y) + (z * z);

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
