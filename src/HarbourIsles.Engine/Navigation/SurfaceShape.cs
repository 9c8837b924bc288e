using System.Numerics;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// One area's outline frozen in world XZ coordinates (X, Z as a 2D point) when its surface is
/// rebuilt, with its signed distance: negative inside, positive outside, 0 on the edge.
/// </summary>
internal struct SurfaceShape
{
    private const float Epsilon = 1e-6f;

    public NavigationAreaShape Shape;
    public Vector2 Center;

    /// <summary>World direction of the area's local X axis; <see cref="AxisZ"/> is at right angles to it.</summary>
    public Vector2 AxisX;
    public Vector2 AxisZ;

    /// <summary>Half width and half depth of a rectangle, or the two radii of a circle.</summary>
    public Vector2 Extents;
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;

    public static SurfaceShape From(NavigationArea area)
    {
        var matrix = area.Transform.WorldMatrix;
        var imageX = Vector3.TransformNormal(Vector3.UnitX, matrix);
        var imageZ = Vector3.TransformNormal(Vector3.UnitZ, matrix);
        var flatX = new Vector2(imageX.X, imageX.Z);
        var flatZ = new Vector2(imageZ.X, imageZ.Z);
        float scaleX = flatX.Length();
        float scaleZ = flatZ.Length();

        // A transform that squashes local X to nothing still has a usable Z direction to orient by.
        Vector2 axisX;
        if (scaleX > Epsilon)
            axisX = flatX / scaleX;
        else if (scaleZ > Epsilon)
            axisX = new Vector2(flatZ.Y, -flatZ.X) / scaleZ;
        else
            axisX = Vector2.UnitX;

        var shape = new SurfaceShape
        {
            Shape = area.Shape,
            Center = new Vector2(matrix.Translation.X, matrix.Translation.Z),
            AxisX = axisX,
            AxisZ = new Vector2(-axisX.Y, axisX.X),
        };
        shape.Extents = area.Shape == NavigationAreaShape.Circle
            ? new Vector2(Sanitize(area.Radius) * scaleX, Sanitize(area.Radius) * scaleZ)
            : new Vector2(Sanitize(area.Size.X) * 0.5f * scaleX, Sanitize(area.Size.Y) * 0.5f * scaleZ);

        var reach = new Vector2(
            (MathF.Abs(shape.AxisX.X) * shape.Extents.X) + (MathF.Abs(shape.AxisZ.X) * shape.Extents.Y),
            (MathF.Abs(shape.AxisX.Y) * shape.Extents.X) + (MathF.Abs(shape.AxisZ.Y) * shape.Extents.Y));
        shape.BoundsMin = shape.Center - reach;
        shape.BoundsMax = shape.Center + reach;
        return shape;
    }

    /// <summary>
    /// Signed distance from <paramref name="point"/> to the outline, and the direction in which it
    /// grows fastest (the outward normal at the nearest edge). Exact for circles and rectangles;
    /// for ellipses the sign is exact and the size a close estimate.
    /// </summary>
    public readonly float Distance(Vector2 point, out Vector2 gradient)
    {
        var offset = point - Center;
        var local = new Vector2(Vector2.Dot(offset, AxisX), Vector2.Dot(offset, AxisZ));
        float distance;
        Vector2 localGradient;
        if (Shape == NavigationAreaShape.Rectangle)
            distance = RectangleDistance(local, Extents, out localGradient);
        else
            distance = EllipseDistance(local, Extents, out localGradient);
        gradient = (localGradient.X * AxisX) + (localGradient.Y * AxisZ);
        return distance;
    }

    private static float RectangleDistance(Vector2 local, Vector2 half, out Vector2 gradient)
    {
        float overX = MathF.Abs(local.X) - half.X;
        float overY = MathF.Abs(local.Y) - half.Y;
        float signX = local.X < 0f ? -1f : 1f;
        float signY = local.Y < 0f ? -1f : 1f;
        if (overX > 0f || overY > 0f)
        {
            var outside = new Vector2(MathF.Max(overX, 0f), MathF.Max(overY, 0f));
            float length = outside.Length();
            gradient = new Vector2(outside.X * signX, outside.Y * signY) / length;
            return length;
        }
        if (overX > overY)
        {
            gradient = new Vector2(signX, 0f);
            return overX;
        }
        gradient = new Vector2(0f, signY);
        return overY;
    }

    private static float EllipseDistance(Vector2 local, Vector2 radii, out Vector2 gradient)
    {
        float smaller = MathF.Min(radii.X, radii.Y);
        if (smaller <= Epsilon)
        {
            // A flattened disc is a point or a line: distance to the centre is close enough.
            float length = local.Length();
            gradient = length > Epsilon ? local / length : Vector2.UnitX;
            return length;
        }
        if (MathF.Abs(radii.X - radii.Y) <= Epsilon * MathF.Max(1f, radii.X))
        {
            float length = local.Length();
            gradient = length > Epsilon ? local / length : Vector2.UnitX;
            return length - radii.X;
        }

        var scaled = local / radii;
        var normal = local / (radii * radii);
        float k0 = scaled.Length();
        float k1 = normal.Length();
        if (k1 <= Epsilon)
        {
            gradient = radii.X < radii.Y ? Vector2.UnitX : Axes.ScreenUp;
            return -smaller;
        }
        gradient = normal / k1;
        return k0 * (k0 - 1f) / k1;
    }

    private static float Sanitize(float value) => float.IsFinite(value) ? MathF.Abs(value) : 0f;
}
